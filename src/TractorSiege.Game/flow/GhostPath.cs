using System.Numerics;

namespace TractorSiege.Game.Flow;

/// <summary>
/// Where the tractor was at each physics step of a run of a level: sample <c>i</c> is its position
/// and its visible body's rotation after <c>i</c> steps since the level began, the last one the
/// pose it won in. A ghost follows these samples step by step.
/// </summary>
/// <remarks>
/// The world moves only in physics steps, at a fixed rate, so a path kept by step is the same
/// whatever the frame rate of the run that made it or of the one that plays it. Appending keeps
/// the room already made, so a path reused level after level allocates only when a run is longer
/// than any before it.
/// </remarks>
public sealed class GhostPath
{
    private Vector3[] positions;
    private Quaternion[] rotations;

    public GhostPath(int capacity = 0)
    {
        positions = new Vector3[System.Math.Max(capacity, 16)];
        rotations = new Quaternion[positions.Length];
    }

    /// <summary>Samples kept.</summary>
    public int Count { get; private set; }

    public Vector3 PositionAt(int step) => positions[step];

    public Quaternion RotationAt(int step) => rotations[step];

    public void Clear() => Count = 0;

    public void Add(Vector3 position, Quaternion rotation)
    {
        if (Count == positions.Length)
        {
            Array.Resize(ref positions, positions.Length * 2);
            Array.Resize(ref rotations, positions.Length);
        }
        positions[Count] = position;
        rotations[Count] = rotation;
        Count++;
    }

    /// <summary>A copy holding just the samples, for keeping after the run that made it moves on.</summary>
    public GhostPath Copy()
    {
        var copy = new GhostPath(Count);
        Array.Copy(positions, copy.positions, Count);
        Array.Copy(rotations, copy.rotations, Count);
        copy.Count = Count;
        return copy;
    }
}
