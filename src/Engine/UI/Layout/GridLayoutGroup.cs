/*
 * Lays children out in equal cells, with the column count as the value the rest is worked out
 * from. `Columns` derives it from the constraint, `CalcSize` turns it into the group's own minimum
 * and preferred size, and `SetChildrenAlongAxis` turns it into cell positions. Under the flexible
 * constraint the count depends on the rectangle's current width, so the width has to be settled
 * before the height is calculated or children are placed.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>How a grid chooses its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in equal cells, row by row from the upper left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize
    {
        get => _cellSize;
        set => UiChange.Set(this, ref _cellSize, value);
    }

    private Vector2 _cellSize = new(100f, 100f);

    public Vector2 Spacing
    {
        get => _spacing;
        set => UiChange.Set(this, ref _spacing, value);
    }

    private Vector2 _spacing;

    public GridConstraint Constraint
    {
        get => _constraint;
        set => UiChange.Set(this, ref _constraint, value);
    }

    private GridConstraint _constraint = GridConstraint.Flexible;

    public int ConstraintCount
    {
        get => _constraintCount;
        set => UiChange.Set(this, ref _constraintCount, value);
    }

    private int _constraintCount = 2;

    /// <summary>Template values: cell size, spacing, constraint by name and its count.</summary>
    public float[]? cellSize, cellSpacing;

    public string? constraint;

    public int? constraintCount;

    /// <summary>
    /// A template field left null keeps the property's present value.
    /// </summary>
    public override void Awake()
    {
        base.Awake();
        if (cellSize != null) { CellSize = UiTemplate.V2(cellSize); }
        if (cellSpacing != null) { Spacing = UiTemplate.V2(cellSpacing); }
        if (constraint != null) { Constraint = UiTemplate.Enum(constraint, GridConstraint.Flexible); }
        if (constraintCount is int n) { ConstraintCount = n; }
    }

    /// <summary>The number of columns for the current width and child count.</summary>
    public int Columns
    {
        get
        {
            // An empty group counts as one child, because `Math.Clamp` below throws if its upper
            // bound is less than 1.
            int n = Math.Max(1, LayoutChildren().Count);
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    return Math.Max(1, ConstraintCount);
                case GridConstraint.FixedRowCount:
                    // Division rounded up: 7 children in 3 rows give (7 + 3 - 1) / 3 = 3 columns.
                    return Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
                default:
                    // One spacing is added because the last column has no gap after it: width 320
                    // with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The 0.001
                    // keeps float rounding from losing a column that fits exactly.
                    float inner = RectTransform.Size.X - Padding.Horizontal + Spacing.X;
                    return Math.Clamp((int)MathF.Floor(inner / (CellSize.X + Spacing.X) + 0.001f), 1, n);
            }
        }
    }

    internal override bool ReadsChildSizes => false;

    protected override (float Min, float Preferred, float Flexible) CalcSize(int axis)
    {
        int n = LayoutChildren().Count;
        int cols = Columns;
        if (axis == 0)
        {
            // A flexible grid prefers a roughly square shape, whatever its current width: 10
            // children ask for 4 columns.
            int shown = Constraint == GridConstraint.Flexible ? Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))) : cols;
            float pref = Padding.Horizontal + shown * CellSize.X + Math.Max(0, shown - 1) * Spacing.X;
            float min = Padding.Horizontal + (Constraint == GridConstraint.Flexible ? CellSize.X : pref - Padding.Horizontal);
            return (min, pref, -1f);
        }
        // Without children this gives 0 rows, so the height is the padding alone.
        int rows = (n + cols - 1) / cols;
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return (h, h, -1f);
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        List<RectTransform> children = LayoutChildren();
        int cols = Columns;
        int rows = Math.Max(1, (children.Count + cols - 1) / cols);
        float usedW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float usedH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        Vector2 size = RectTransform.Size;
        // The space left over is shared out by the alignment factor: 80 spare at 0.5 shifts the
        // block by 40. A block larger than the rectangle makes it negative.
        float startX = Padding.Left + (size.X - Padding.Horizontal - usedW) * AlignmentOnAxis(0);
        float startY = Padding.Top + (size.Y - Padding.Vertical - usedH) * AlignmentOnAxis(1);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols;
            int row = i / cols;
            if (axis == 0)
            {
                SetChild(children[i], 0, startX + col * (CellSize.X + Spacing.X), CellSize.X);
            }
            else
            {
                SetChild(children[i], 1, startY + row * (CellSize.Y + Spacing.Y), CellSize.Y);
            }
        }
    }
}
