using Engine.Json;

namespace Engine.Resources;

/// <summary>A sound clip: its length and the sound file the audio device plays (none for a silent clip).</summary>
public sealed class AudioClip : Asset
{
    /// <summary>Creates a clip description.</summary>
    public AudioClip(string name, string? soundFile, float length)
    {
        Name = name;
        SoundFile = soundFile;
        Length = length;
    }

    /// <summary>Absolute path of the sound data, or null when the clip is silent.</summary>
    public string? SoundFile { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    internal sealed class Description
    {
        public string file = "";
        public float length;
    }

    internal static AudioClip FromDescription(AssetSource src)
    {
        Description d = JsonRecords.FromJson<Description>(src.Text);
        if (d.length < 0f || !float.IsFinite(d.length))
        {
            throw new JsonRecordException(src.FileName + ": length must be a finite non-negative number");
        }
        string? file = null;
        if (!string.IsNullOrEmpty(d.file))
        {
            if (src.Directory == null)
            {
                throw new JsonRecordException(src.FileName + ": a sound file needs a folder");
            }
            file = AssetPaths.ResolveCompanion(src.Directory, d.file);
        }
        return new AudioClip(src.Name, file, d.length);
    }
}
