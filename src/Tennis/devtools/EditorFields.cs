using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>How the editor panels show a value in a text input and read it back.</summary>
internal static class EditorFields
{
    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The input as a float; a text that is not a number throws <see cref="FormatException"/>.</summary>
    public static float Parse(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}

/// <summary>
/// One value of an editor panel: the text of the input of that name below the panel, or kept as plain text while the
/// panel has no such input (a panel built without its template).
/// </summary>
internal sealed class EditorInput
{
    private readonly Component _owner;
    private readonly string _name;
    private InputField? _field;
    private string _text = "";

    public EditorInput(Component owner, string name)
    {
        _owner = owner;
        _name = name;
    }

    public string Text
    {
        get => Field?.Text ?? _text;
        set
        {
            _text = value;
            if (Field is { } f)
            {
                f.Text = value;
            }
        }
    }

    // Found on first use: the panel is filled as soon as it is made, before its components start.
    private InputField? Field => _field ??= _owner.GameObject == null ? null : Utils.GetComponentOfParentFromName<InputField>(_owner.Transform, _name);
}
