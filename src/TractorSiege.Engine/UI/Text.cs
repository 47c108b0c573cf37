namespace TractorSiege.Engine.UI;

/// <summary>A text label on the interface.</summary>
/// <remarks>
/// <see cref="Version"/> rises only when something that changes the drawn text changes, so the
/// front end rebuilds its native copy of a label only then. Labels do not take the pointer unless
/// <see cref="UiGraphic.RaycastTarget"/> is set.
/// </remarks>
public class Text : UiGraphic
{
    private string value = "";
    private float fontSize = 48f;
    private float scale = 1f;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (string.Equals(this.value, value, StringComparison.Ordinal)) return;
            this.value = value;
            Version++;
        }
    }

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize == value) return;
            fontSize = value;
            Version++;
        }
    }

    /// <summary>A multiplier on the font size (the node's local scale also applies).</summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (scale == value) return;
            scale = value;
            Version++;
        }
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Rises whenever <see cref="Value"/>, <see cref="FontSize"/> or <see cref="Scale"/> changes.</summary>
    public int Version { get; private set; }
}
