using System.Numerics;

namespace Engine.UI;

/// <summary>Turns a canvas's tree into draw commands in sibling order (later siblings on top).</summary>
public sealed class UiDrawList
{
    private List<UiDrawCommand> _commands = new();
    private readonly Stack<UiRect> _clips = new();

    // The last build's commands and where each graphic's run of them starts and how long it is: a graphic with
    // nothing changed at or above it since gives the same commands again.
    private List<UiDrawCommand> _previous = new();
    private Dictionary<Graphic, (int First, int Count)> _runs = new(), _previousRuns = new();
    private HashSet<Transform>? _changed;
    private Canvas _canvas = null!;
    private Graphic _graphic = null!;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;
    private Vector2 _offset;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>The commands of one root canvas, built now (its layout run first).</summary>
    public static UiDrawList Build(Canvas canvas)
    {
        var list = new UiDrawList { _canvas = canvas };
        canvas.ApplyScreenGeometry();
        LayoutRebuilder.Rebuild(canvas.RectTransform);
        list.Walk(canvas.Transform, true);
        return list;
    }

    /// <summary>
    /// Replaces the commands with those of a laid-out root canvas as it stands; with the objects changed since the
    /// last build, only the graphics at or below one of them are turned into commands again, the others give the
    /// ones they gave (null builds everything).
    /// </summary>
    internal void Rebuild(Canvas canvas, HashSet<Transform>? changed)
    {
        _canvas = canvas;
        (_previous, _commands) = (_commands, _previous);
        (_previousRuns, _runs) = (_runs, _previousRuns);
        _commands.Clear();
        _runs.Clear();
        _clips.Clear();
        _changed = changed;
        Walk(canvas.Transform, changed == null);
        _previous.Clear();
        _previousRuns.Clear();
        _changed = null;
    }

    /// <summary>How many graphics the last build turned into commands anew (the others gave their kept ones).</summary>
    internal int Emitted { get; private set; }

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

    private void Walk(Transform t, bool changed)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        if (go.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }
        changed = changed || _changed!.Contains(t);
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (changed)
        {
            // Below an unchanged object every rectangle is where the last build left it.
            rt?.Sync();
        }
        foreach (Component c in go.ComponentList)
        {
            if (c is Graphic g && g.Enabled)
            {
                int first = _commands.Count;
                if (!changed && _previousRuns.TryGetValue(g, out (int First, int Count) run))
                {
                    for (int i = 0; i < run.Count; i++)
                    {
                        _commands.Add(_previous[run.First + i]);
                    }
                }
                else
                {
                    Emitted++;
                    Emit(g);
                }
                _runs[g] = (first, _commands.Count - first);
            }
        }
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
            Walk(children[i], changed);
        }
        if (clipped)
        {
            _clips.Pop();
        }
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
