using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>Turns a canvas's tree into draw commands in sibling order (later siblings on top).</summary>
public sealed class UiDrawList
{
    private List<UiDrawCommand> _commands = new();
    private readonly Stack<UiRect> _clips = new();

    // The last build's commands. Each object reached keeps where its commands (its own graphics', then its
    // children's) started, relative to its parent's, and how many there were (DrawnRange): an object with nothing
    // changed at, above or below it since gives the same commands again in one piece, without a walk below it; one
    // with a change only below it gives its own graphics' commands again and walks on to the change.
    private List<UiDrawCommand> _previous = new();
    private HashSet<Transform>? _changed, _above;
    private readonly bool _keeps;
    private Canvas _canvas = null!;
    private Graphic _graphic = null!;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;
    private Vector2 _offset;

    /// <summary>A list that keeps its ranges for the next build; without, a one-off build.</summary>
    internal UiDrawList(bool keeps = true) => _keeps = keeps;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>The commands of one root canvas, built now (its layout run first).</summary>
    public static UiDrawList Build(Canvas canvas)
    {
        var list = new UiDrawList(keeps: false) { _canvas = canvas };
        canvas.ApplyScreenGeometry();
        LayoutRebuilder.Rebuild(canvas.RectTransform);
        list.Walk(canvas.Transform, true, 0);
        return list;
    }

    /// <summary>
    /// Replaces the commands with those of a laid-out root canvas as it stands; with the objects changed since the
    /// last build, only the graphics at or below one of them are turned into commands again and only the way down to
    /// them is walked; the others give the ones they gave (null builds everything).
    /// </summary>
    internal void Rebuild(Canvas canvas, ChangedObjects? changes)
    {
        _canvas = canvas;
        (_previous, _commands) = (_commands, _previous);
        _commands.Clear();
        _clips.Clear();
        _changed = changes?.Objects;
        _above = changes?.Above;
        Transform root = canvas.Transform;
        int own = Walk(root, changes == null || _changed!.Contains(root) || !ReferenceEquals(root.UiDrawn?.List, this), 0);
        Keep(root, 0, _commands.Count, own);
        _previous.Clear();
        _changed = null;
        _above = null;
    }

    /// <summary>How many graphics the builds turned into commands anew (the others gave their kept ones).</summary>
    internal int Emitted { get; private set; }

    /// <summary>How many objects the builds walked (the others gave their kept commands without a walk).</summary>
    internal int Walked { get; private set; }

    /// <summary>The commands of the active root screen (or world) canvases in drawing order, optionally filtered.</summary>
    public static List<UiDrawCommand> BuildAll(bool worldSpace, Predicate<Canvas>? filter = null)
    {
        var all = new List<UiDrawCommand>();
        List<Canvas> roots = Canvas.ActiveRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            Canvas c = roots[i];
            if ((c.RenderMode == RenderMode.WorldSpace) == worldSpace && (filter == null || filter(c)))
            {
                all.AddRange(c.DrawCommands);
            }
        }
        return all;
    }

    // Draws an object and what is below it; was is where its commands started in the last build, read only when
    // it is unchanged. Returns how many commands its own graphics gave.
    private int Walk(Transform t, bool changed, int was)
    {
        Walked++;
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return 0;
        }
        if (UiComponents.Canvas(t) is { Enabled: false })
        {
            return 0;
        }
        RectTransform? rt = go.GetComponent<RectTransform>();
        int start = _commands.Count;
        if (changed)
        {
            // Below an unchanged object every rectangle is where the last build left it.
            rt?.Sync();
            foreach (Component c in go.ComponentList)
            {
                if (c is Graphic g && g.Enabled)
                {
                    Emitted++;
                    Emit(g);
                }
            }
        }
        else
        {
            // Only something below changed: its own graphics give what they gave.
            Copy(was, t.UiDrawn!.Own);
        }
        int own = _commands.Count - start;
        bool clipped = false;
        if (rt != null && go.GetComponent<RectMask2D>() is { Enabled: true })
        {
            UiRect clip = ScreenBounds(rt);
            if (_clips.Count > 0)
            {
                clip = clip.Intersect(_clips.Peek());
            }
            _clips.Push(clip);
            clipped = true;
        }
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            int first = _commands.Count;
            DrawnRange? kept = child.UiDrawn;
            int childOwn;
            if (changed || kept == null || !ReferenceEquals(kept.List, this) || _changed!.Contains(child))
            {
                // Changed, or not kept by this list (new to it, or last drawn by another one): drawn anew, with all below.
                childOwn = Walk(child, true, 0);
            }
            else if (_above!.Contains(child))
            {
                childOwn = Walk(child, false, was + kept.Start);
            }
            else
            {
                // Nothing changed at, above or below it: its commands of the last build, in one piece.
                childOwn = kept.Own;
                Copy(was + kept.Start, kept.Count);
            }
            Keep(child, first - start, _commands.Count - first, childOwn);
        }
        if (clipped)
        {
            _clips.Pop();
        }
        return own;
    }

    private void Copy(int first, int count)
    {
        if (count > 0)
        {
            _commands.AddRange(CollectionsMarshal.AsSpan(_previous).Slice(first, count));
        }
    }

    private void Keep(Transform t, int start, int count, int own)
    {
        if (!_keeps)
        {
            // A one-off build leaves the ranges to the canvas's own list.
            return;
        }
        DrawnRange kept = t.UiDrawn ??= new DrawnRange();
        kept.List = this;
        kept.Start = start;
        kept.Count = count;
        kept.Own = own;
    }

    private void Emit(Graphic g)
    {
        float groupAlpha = CanvasGroup.AlphaOf(g.Transform);
        Vector4 baseColor = g.Color * g.StateTint;
        baseColor = Rgba.WithAlpha(baseColor, baseColor.W * groupAlpha);
        if (baseColor.W <= 0f)
        {
            return;
        }
        _graphic = g;
        _position = g.Transform.Position;
        _rotation = g.Transform.Rotation;
        _scale = g.Transform.LossyScale;
        foreach (Component c in g.GameObject.ComponentList)
        {
            if (c is Shadow s && s.Enabled)
            {
                Vector4 ec = s.EffectColor;
                ec = Rgba.WithAlpha(ec, s.UseGraphicAlpha ? ec.W * baseColor.W : ec.W * groupAlpha);
                foreach (Vector2 d in s.Offsets())
                {
                    _offset = d;
                    g.Populate(this, ec);
                }
            }
        }
        _offset = Vector2.Zero;
        g.Populate(this, baseColor);
    }

    /// <summary>A point of the current graphic's local space in world space.</summary>
    internal Vector3 ToWorld(Vector2 local) =>
        _position + Vector3.Transform(_scale * new Vector3(local + _offset, 0f), _rotation);

    internal Vector3 RightVector => Vector3.Transform(new Vector3(_scale.X, 0f, 0f), _rotation);

    internal Vector3 UpVector => Vector3.Transform(new Vector3(0f, _scale.Y, 0f), _rotation);

    internal void AddQuad(UiRect local, UiTexture texture, UiRect uv, Vector4 color)
    {
        if (local.Width <= 0f || local.Height <= 0f)
        {
            return;
        }
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Canvas = _canvas,
            Source = _graphic,
            C0 = ToWorld(new Vector2(local.XMin, local.YMin)),
            C1 = ToWorld(new Vector2(local.XMin, local.YMax)),
            C2 = ToWorld(new Vector2(local.XMax, local.YMax)),
            C3 = ToWorld(new Vector2(local.XMax, local.YMin)),
            Texture = texture,
            Uv = uv,
            Color = color,
            Right = RightVector,
            Up = UpVector,
            Clip = CurrentClip,
        });
    }

    internal void AddText(string text, UiFont font, float fontSize, Vector2 localTopLeft, Vector4 color)
    {
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Canvas = _canvas,
            Source = _graphic,
            Text = text,
            Font = font,
            FontSize = fontSize,
            Origin = ToWorld(localTopLeft),
            Color = color,
            Right = RightVector,
            Up = UpVector,
            Clip = CurrentClip,
        });
    }

    internal void AddHole(UiDrawKind kind, UiRect local, Vector2 localCenter, Vector2 holeSize, Vector4 color)
    {
        _commands.Add(new UiDrawCommand
        {
            Kind = kind,
            Canvas = _canvas,
            Source = _graphic,
            C0 = ToWorld(new Vector2(local.XMin, local.YMin)),
            C1 = ToWorld(new Vector2(local.XMin, local.YMax)),
            C2 = ToWorld(new Vector2(local.XMax, local.YMax)),
            C3 = ToWorld(new Vector2(local.XMax, local.YMin)),
            Origin = ToWorld(localCenter),
            HoleSize = holeSize,
            Color = color,
            Right = RightVector,
            Up = UpVector,
            Clip = CurrentClip,
        });
    }

    private UiRect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    private UiRect ScreenBounds(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        IUiCamera cam = _canvas.EventCamera;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector3 c in corners)
        {
            Vector3 s = cam.WorldToScreenPoint(c);
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return UiRect.MinMax(x0, y0, x1, y1);
    }
}

/// <summary>Where an object's draw commands stood in the last build of the list that drew it, relative to its parent's.</summary>
internal sealed class DrawnRange
{
    internal UiDrawList? List;

    /// <summary>The first of its commands (its own graphics' first, then those below), counted from its parent's first.</summary>
    internal int Start;

    /// <summary>Its commands and those of everything below it.</summary>
    internal int Count;

    /// <summary>Its own graphics' commands, at the start.</summary>
    internal int Own;
}
