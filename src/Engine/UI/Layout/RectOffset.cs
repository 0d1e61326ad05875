/*
 * Stores four padding edges and reports a changed edge to the canvas of the group that owns them.
 * LayoutGroup sets Owner when it takes the padding, so later edits of a single edge also reach the
 * layout.
 */
namespace Engine.UI;

/// <summary>Padding on the four sides, in UI units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        // Owner is still null here, so these setters only store the values.
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left
    {
        get => _left;
        set => Set(ref _left, value);
    }

    private float _left;

    public float Right
    {
        get => _right;
        set => Set(ref _right, value);
    }

    private float _right;

    public float Top
    {
        get => _top;
        set => Set(ref _top, value);
    }

    private float _top;

    public float Bottom
    {
        get => _bottom;
        set => Set(ref _bottom, value);
    }

    private float _bottom;

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;

    /// <summary>The layout group whose padding this is: a change of an edge tells its canvas.</summary>
    internal Component? Owner;

    private void Set(ref float field, float value)
    {
        // Writing the same value again causes no new layout.
        if (field == value)
        {
            return;
        }
        field = value;
        // Padding without an owner, or whose owner has no object yet, has no canvas to tell.
        if (Owner?.GameObject != null)
        {
            Canvas.MarkChanged(Owner.Transform);
        }
    }
}
