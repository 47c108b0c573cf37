
namespace TractorSiege.Engine.UI;

/// <summary>
/// A set of interface elements shown and hidden together with the group's own node. The group's
/// show or hide completes when its own animation and every member's have finished.
/// </summary>
public class UiElementGroup : UiElement
{
    public List<UiElement> Members { get; } = new();

    protected override void ShowMembers(bool animated)
    {
        for (var i = 0; i < Members.Count; i++)
            if (Live(Members[i]) && Members[i] != this) Members[i].Show(animated);
    }

    protected override void HideMembers(bool animated)
    {
        for (var i = 0; i < Members.Count; i++)
            if (Live(Members[i]) && Members[i] != this) Members[i].Hide(animated);
    }

    protected override bool MembersSettled
    {
        get
        {
            for (var i = 0; i < Members.Count; i++)
            {
                var m = Members[i];
                if (Live(m) && m != this && m.IsAnimating && m.Node.ActiveInHierarchy) return false;
            }
            return true;
        }
    }
}
