namespace TractorSiege.Engine.Physics;

/// <summary>Which trigger message is being sent.</summary>
public enum TriggerPhase : byte
{
    Entered,
    Stayed,
    Exited,
}
