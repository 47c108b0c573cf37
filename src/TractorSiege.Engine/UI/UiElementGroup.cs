namespace TractorSiege.Engine.UI;

/// <summary>A set of interface elements shown and hidden together.</summary>
public class UiElementGroup : UiElement
{
    public List<UiElement> Members { get; } = new();

    public override void Show(bool animated = true)
    {
        foreach (var m in Members) m.Show(animated);
        base.Show(animated);
    }

    public override void Hide(bool animated = true)
    {
        foreach (var m in Members) m.Hide(animated);
        base.Hide(animated);
    }
}
