namespace Engine.UI;

/// <summary>The kinds of UI component the layout and the controls search an object for.</summary>
[Flags]
internal enum UiKinds : byte
{
    None = 0,
    Group = 1,
    Fitter = 2,
    Element = 4,
    CanvasGroup = 8,
}
