/*
 * Turns JSON text into animation clips and animator controllers, checking the shape of the data as
 * it reads. Both parsers open the text through Parse, then pull fields with the small readers
 * below, which either fall back to null or throw FormatException naming the field. Keyframe rows
 * go through Keys, which checks and sorts them before they reach a track. A controller is read
 * states first, because its triggers and its default are looked up among the states already added.
 * Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads clips and controllers from our JSON text files. A clip: {"name", "length", "loop", "tracks":
/// [{"path", "position": [[t,x,y,z]...], "rotation": [[t,x,y,z] Euler degrees...], "scale", "alpha":
/// [[t,a]...], "active": [[t,0|1]...]}], "events": [{"time", "function", "int"}]}. A controller:
/// {"name", "default", "states": [{"name", "clip" (resource path), "loop", "speed"}], "triggers": [{"name",
/// "state", "fade"}]}.
/// </summary>
public static class AnimationFiles
{
    /// <summary>Loads a clip file; throws FormatException when it is malformed.</summary>
    public static AnimationClip LoadClip(string path) => ParseClip(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>
    /// The fallback name is used when "name" is absent or not a string; an empty string in the file
    /// is kept.
    /// </summary>
    public static AnimationClip ParseClip(string json, string fallbackName = "Clip")
    {
        using JsonDocument doc = Parse(json);
        JsonElement root = doc.RootElement;
        // Only a JSON true loops; 1 or "true" reads as false.
        var clip = new AnimationClip(Str(root, "name") ?? fallbackName)
        {
            Loop = root.TryGetProperty("loop", out JsonElement lp) && lp.ValueKind == JsonValueKind.True,
        };
        if (root.TryGetProperty("tracks", out JsonElement tracks))
        {
            foreach (JsonElement t in Array(tracks, "tracks"))
            {
                // Track returns the existing track for a known path, so two entries with one path
                // feed the same track. A missing path means the animator's own object.
                AnimationTrack track = clip.Track(Str(t, "path") ?? "");
                foreach (float[] k in Keys(t, "position", 4))
                {
                    track.Positions.Add(new(k[0], new Vector3(k[1], k[2], k[3])));
                }
                foreach (float[] k in Keys(t, "rotation", 4))
                {
                    track.Rotations.Add(new(k[0], EulerMath.FromEuler(new Vector3(k[1], k[2], k[3]))));
                }
                foreach (float[] k in Keys(t, "scale", 4))
                {
                    track.Scales.Add(new(k[0], new Vector3(k[1], k[2], k[3])));
                }
                foreach (float[] k in Keys(t, "alpha", 2))
                {
                    track.Alphas.Add(new(k[0], k[1]));
                }
                foreach (float[] k in Keys(t, "active", 2))
                {
                    // Any non-zero number counts as active, so 0.5 is true.
                    track.Active.Add(new(k[0], k[1] != 0f));
                }
            }
        }
        // Set only when present: an unset length follows the last key, so keys ending at 1.5 give
        // 1.5 seconds. The setter raises a negative length to 0.
        if (root.TryGetProperty("length", out JsonElement len))
        {
            clip.Length = Num(len, "length");
        }
        if (root.TryGetProperty("events", out JsonElement events))
        {
            foreach (JsonElement e in Array(events, "events"))
            {
                string fn = Str(e, "function") ?? throw new FormatException("event without a function name");
                // A missing number, a fraction such as 1.5 or one outside int's range gives 0.
                int arg = e.TryGetProperty("int", out JsonElement i) && i.TryGetInt32(out int v) ? v : 0;
                // AddEvent inserts by time, so file order matters only between events at equal
                // times.
                clip.AddEvent(new AnimationEvent(fn, e.TryGetProperty("time", out JsonElement tm) ? Num(tm, "time") : 0f) { IntParameter = arg });
            }
        }
        return clip;
    }

    /// <summary>
    /// Reads a controller; each state's "clip" is a resource path handed to the resolver (a clip the
    /// resolver cannot find is an error). Clips named by several states are resolved once.
    /// </summary>
    public static AnimatorController ParseController(string json, string fallbackName, Func<string, AnimationClip?> resolveClip)
    {
        using JsonDocument doc = Parse(json);
        JsonElement root = doc.RootElement;
        var controller = new AnimatorController(Str(root, "name") ?? fallbackName);
        // Keyed by the exact path, so states naming the same path share one clip instance.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("states", out JsonElement states))
        {
            foreach (JsonElement s in Array(states, "states"))
            {
                string name = Str(s, "name") ?? throw new FormatException("state without a name");
                AnimationClip? clip = null;
                // On a repeated path TryGetValue itself fills in the clip and the body is skipped.
                // A state without a clip path keeps null.
                if (Str(s, "clip") is string clipPath && !clips.TryGetValue(clipPath, out clip))
                {
                    clip = resolveClip(clipPath) ?? throw new FormatException("state '" + name + "': clip '" + clipPath + "' not found");
                    clips[clipPath] = clip;
                }
                // Null records that the state says nothing about looping, which differs from an
                // explicit false.
                bool? loop = s.TryGetProperty("loop", out JsonElement l) ? l.ValueKind == JsonValueKind.True : null;
                float speed = s.TryGetProperty("speed", out JsonElement sp) ? Num(sp, "speed") : 1f;
                controller.AddState(name, clip, loop, speed);
            }
        }
        if (root.TryGetProperty("triggers", out JsonElement triggers))
        {
            foreach (JsonElement t in Array(triggers, "triggers"))
            {
                string name = Str(t, "name") ?? throw new FormatException("trigger without a name");
                string target = Str(t, "state") ?? throw new FormatException("trigger '" + name + "' names no state");
                AnimatorState state = controller.FindState(target) ?? throw new FormatException("trigger '" + name + "': state '" + target + "' is not a state");
                // Without a fade the value is 0, which CrossFade treats as an immediate jump.
                float fade = t.TryGetProperty("fade", out JsonElement f) ? Num(f, "fade") : 0f;
                controller.AddTrigger(name, state, fade);
            }
        }
        if (Str(root, "default") is string def)
        {
            controller.DefaultState = controller.FindState(def) ?? throw new FormatException("default state '" + def + "' is not a state");
        }
        return controller;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it after reading.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        try
        {
            JsonDocument d = JsonDocument.Parse(json);
            if (d.RootElement.ValueKind != JsonValueKind.Object)
            {
                // No caller will receive this document, so it is released here before the throw.
                d.Dispose();
                throw new FormatException("file must hold one object");
            }
            return d;
        }
        catch (JsonException ex)
        {
            throw new FormatException("not JSON: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// The object check comes first because TryGetProperty throws on other kinds. Callers decide
    /// whether null means a default or an error.
    /// </summary>
    private static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The kind is tested before GetSingle, which throws on non-numbers. The finite test catches
    /// overflow: 1e39 is valid JSON but becomes infinity as a float.
    /// </summary>
    private static float Num(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()))
        {
            throw new FormatException(what + " must be a finite number");
        }
        return e.GetSingle();
    }

    /// <summary>
    /// A property present as null is an error too; only leaving it out skips it.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException(what + " must be an array");

    // Keys as rows of numbers, time first, sorted by time so authoring order does not matter.
    private static List<float[]> Keys(JsonElement track, string name, int width)
    {
        var rows = new List<float[]>();
        // An absent channel yields no rows, leaving that channel of the track as it was.
        if (!track.TryGetProperty(name, out JsonElement keys))
        {
            return rows;
        }
        foreach (JsonElement k in Array(keys, name))
        {
            // The exact width lets the callers index k[1] to k[3] unchecked and keeps the fill
            // below within the row.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != width)
            {
                throw new FormatException(name + " keys must have " + width + " numbers");
            }
            var row = new float[width];
            int i = 0;
            foreach (JsonElement x in k.EnumerateArray())
            {
                row[i++] = Num(x, name);
            }
            rows.Add(row);
        }
        // OrderBy is stable: two keys at one time keep their order (an instant switch).
        return rows.OrderBy(r => r[0]).ToList();
    }
}
