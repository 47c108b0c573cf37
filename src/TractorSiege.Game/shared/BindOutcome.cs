namespace TractorSiege.Game.Shared;

/// <summary>The answer to a rebinding: done, or why not.</summary>
public enum BindOutcome
{
    /// <summary>The action now answers to the key.</summary>
    Bound,

    /// <summary>Another action holds the key; nothing changed.</summary>
    Taken,

    /// <summary>The key always does something else (the arrows, Escape, the menu and power-up keys); nothing changed.</summary>
    Reserved,
}
