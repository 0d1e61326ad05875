namespace Engine.UI;

/// <summary>The kinds of UI component the layout and the controls search an object for, and the controls themselves.</summary>
[Flags]
internal enum UiKinds : byte
{
    None = 0,
    Group = 1,
    Fitter = 2,
    Element = 4,
    CanvasGroup = 8,
    /// <summary>A control, which keeps the canvas groups above it.</summary>
    Control = 16,
}
