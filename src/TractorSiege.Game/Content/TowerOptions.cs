namespace TractorSiege.Game.Content;

/// <summary>What a level file says about one tower.</summary>
public sealed record TowerOptions
{
    public string Name { get; init; } = "Tower";
    public float Health { get; init; } = 100f;

    /// <summary>Height of the stack in metres.</summary>
    public float Height { get; init; } = 4f;

    public float Width { get; init; } = 1.6f;

    /// <summary>How many loose blocks the stack is made of.</summary>
    public int Blocks { get; init; } = 4;

    /// <summary>Enemies standing on top.</summary>
    public int Enemies { get; init; } = 1;

    /// <summary>The blocks' colours, bottom up and repeating; null for the meadow's first set.</summary>
    public IReadOnlyList<System.Numerics.Vector4>? Colors { get; init; }

    /// <summary>Whether its destruction advances the level's checkpoint (it then carries a flag).</summary>
    public bool IsCheckpoint { get; init; }
}
