/*
 * Finds its label when first needed, in the child named Text or else on its own object, so SetText
 * also works before Start.
 */
using Engine;
using Engine.UI;

/// <summary>One score cell of the scoreboard: its number or word.</summary>
public class UIGameScoreItem : Component
{
    public UiText? ScoreText;

    public override void Start() => Bind();

    public void SetText(string text)
    {
        Bind();
        if (ScoreText != null)
        {
            ScoreText.Text = text;
        }
    }

    /// <summary>
    /// Reading does not look for the label, so this is empty until one is bound.
    /// </summary>
    public string Text => ScoreText?.Text ?? "";

    private void Bind() => ScoreText ??= Transform.Find("Text")?.GameObject.GetComponent<UiText>() ?? GetComponent<UiText>();
}
