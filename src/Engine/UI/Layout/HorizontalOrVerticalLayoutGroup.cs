/*
 * Works out the size a row or column asks for and divides the size it gets among its children; the
 * two sealed classes only choose the main axis. CalcSize adds the children up along the main axis
 * and takes the largest across it. SetChildrenAlongAxis, reached through the base class's Place,
 * widths before heights, calls CalcSize again on the main axis to learn how much room is spare or
 * short. Both read each child through ChildSizes, so the measured and the placed sizes follow the
 * same flags.
 */
namespace Engine.UI;

/// <summary>Places children in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing
    {
        get => _spacing;
        set => UiChange.Set(this, ref _spacing, value);
    }

    /// <summary>
    /// Added only between neighbours, never before the first child or after the last.
    /// </summary>
    private float _spacing;

    /// <summary>The group sets its children's widths.</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => UiChange.Set(this, ref _childControlWidth, value);
    }

    private bool _childControlWidth = true;

    /// <summary>The group sets its children's heights.</summary>
    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => UiChange.Set(this, ref _childControlHeight, value);
    }

    private bool _childControlHeight = true;

    /// <summary>Children share spare width even without a flexible size.</summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => UiChange.Set(this, ref _childForceExpandWidth, value);
    }

    private bool _childForceExpandWidth = true;

    /// <summary>Children share spare height even without a flexible size.</summary>
    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => UiChange.Set(this, ref _childForceExpandHeight, value);
    }

    private bool _childForceExpandHeight = true;

    /// <summary>Template values: spacing and the four child flags.</summary>
    public float? spacing;

    public bool? childControlWidth, childControlHeight, childForceExpandWidth, childForceExpandHeight;

    public override void Awake()
    {
        base.Awake();
        // A template value left null keeps the default, which is true for all four flags.
        if (spacing is float s) { Spacing = s; }
        if (childControlWidth is bool a) { ChildControlWidth = a; }
        if (childControlHeight is bool b) { ChildControlHeight = b; }
        if (childForceExpandWidth is bool c) { ChildForceExpandWidth = c; }
        if (childForceExpandHeight is bool d) { ChildForceExpandHeight = d; }
    }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private (float Min, float Pref, float Flex) ChildSizes(RectTransform child, int axis)
    {
        if (!Controls(axis))
        {
            // With its current size as both minimum and preferred, a child the group doesn't
            // control never shrinks in the sums; expansion still gives it a share of spare room.
            float s = axis == 0 ? child.Size.X : child.Size.Y;
            return (s, s, Expands(axis) ? 1f : 0f);
        }
        float min = LayoutUtility.GetMinSize(child, axis);
        float pref = LayoutUtility.GetPreferredSize(child, axis);
        float flex = LayoutUtility.GetFlexibleSize(child, axis);
        if (Expands(axis))
        {
            // Expansion only lifts the weight to at least 1: a child with 0 gets 1, one with 3
            // keeps 3.
            flex = MathF.Max(flex, 1f);
        }
        return (min, pref, flex);
    }

    protected override (float Min, float Preferred, float Flexible) CalcSize(int axis)
    {
        List<RectTransform> children = LayoutChildren();
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0f, pref = 0f, flex = 0f;
        bool along = axis == MainAxis;
        foreach (RectTransform c in children)
        {
            (float cMin, float cPref, float cFlex) = ChildSizes(c, axis);
            if (along)
            {
                min += cMin;
                pref += cPref;
                flex += cFlex;
            }
            else
            {
                min = MathF.Max(min, cMin);
                pref = MathF.Max(pref, cPref);
                flex = MathF.Max(flex, cFlex);
            }
        }
        // Without the count check an empty group would ask for minus one spacing.
        if (along && children.Count > 1)
        {
            min += Spacing * (children.Count - 1);
            pref += Spacing * (children.Count - 1);
        }
        // Three children with minimum 20 and preferred 50, spacing 10 and padding 5 on both sides
        // give 60 + 20 + 10 = 90 and 150 + 20 + 10 = 180.
        return (min + padding, MathF.Max(min, pref) + padding, flex);
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        // CalcSize below clears and refills this same list, so it must run before the loop over
        // the children starts; calling it inside would break the enumeration.
        List<RectTransform> children = LayoutChildren();
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float startPad = axis == 0 ? Padding.Left : Padding.Top;
        float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float align = AlignmentOnAxis(axis);
        if (axis != MainAxis)
        {
            foreach (RectTransform c in children)
            {
                (float cMin, float cPref, float cFlex) = ChildSizes(c, axis);
                float current = axis == 0 ? c.Size.X : c.Size.Y;
                // A flexible child fills the row's depth; others take their preferred size within it.
                float s = Controls(axis) ? MathF.Max(cMin, MathF.Min(inner, cFlex > 0f ? inner : cPref)) : current;
                // With 100 inside, a child of 40 and alignment 0.5 starts 30 in. A child of 120
                // starts at -10 and sticks out equally on both sides.
                SetChild(c, axis, startPad + (inner - s) * align, s);
            }
            return;
        }
        (float total, float totalPref, float totalFlex) = CalcSize(axis);
        // Both numbers include padding. The result is negative when the group is smaller than its
        // preferred size.
        float spare = size - totalPref;
        // Between minimum and preferred the children shrink in proportion; beyond it the flexible ones grow.
        float prefRatio = totalPref > total && size < totalPref ? Math.Clamp((size - total) / (totalPref - total), 0f, 1f) : 1f;
        // For a minimum of 90, a preferred size of 180 and a size of 135 the ratio is 0.5, so a
        // child of 20 to 50 gets 35. Below 90 it stays 0 and the children overrun the group at
        // their minimum sizes.
        float pos = startPad;
        // Alignment matters along the main axis only when no child can grow; otherwise the
        // children use up the spare room themselves.
        if (totalFlex <= 0f && spare > 0f)
        {
            pos += spare * align;
        }
        foreach (RectTransform c in children)
        {
            (float cMin, float cPref, float cFlex) = ChildSizes(c, axis);
            float s = cMin + (cPref - cMin) * prefRatio;
            if (spare > 0f && totalFlex > 0f)
            {
                // Spare room of 60 with weights 1 and 2 is split into 20 and 40.
                s += spare * cFlex / totalFlex;
            }
            // An uncontrolled child keeps its own size at the start of its slot, while the
            // position still moves on by the whole slot.
            SetChild(c, axis, pos, Controls(axis) ? s : (axis == 0 ? c.Size.X : c.Size.Y));
            pos += s + Spacing;
        }
    }
}

/// <summary>Places children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

/// <summary>Places children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
