namespace TractorSiege.Game.Combat;

/// <summary>One hit the tractor took: what dealt it (a <see cref="DamageSources"/> name) and how much health it cost.</summary>
public readonly record struct DamageTaken(string Source, float Amount);
