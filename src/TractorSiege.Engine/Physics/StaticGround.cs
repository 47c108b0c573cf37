using System.Numerics;
using Jitter2.Collision.Shapes;
using TractorSiege.Engine.Math;

namespace TractorSiege.Engine.Physics;

/// <summary>
/// A grid over the ground plane of the static colliders in one layer mask, which answers a downward
/// ray or sphere cast without the tree where the answer is plain: over the inside of one box's
/// upward face, with nothing else within the sphere's reach. Everywhere else (a join between slabs,
/// an edge, another shape near by, a sphere that starts touching) it declines and the caller casts
/// as usual.
/// </summary>
/// <remarks>
/// A sphere moving straight down first touches a box where it meets the plane of the box's upward
/// face, when the touching point lies inside that face: the box lies wholly below its face's plane,
/// so nothing of it is nearer before. The grid's job is only to be sure that nothing else is in the
/// sphere's way: each cell keeps the one collider whose footprint covers it (or none, when two or
/// none do) and how far the cell is from every other collider's footprint. The grid is built again
/// only when the colliders it holds have changed.
/// </remarks>
internal sealed class StaticGround(uint mask)
{
    /// <summary>The widest sphere the grid's clearances are worked out for; a wider one is declined.</summary>
    public const float MaxRadius = 1.5f;

    /// <summary>The most cells a grid may have: a wider ground gets coarser cells.</summary>
    private const int MaxCells = 1 << 18;

    private const float FineCell = 0.5f;

    // A cell that no footprint meets, and one that two or more meet.
    private const int Bare = -1;
    private const int Spoiled = -2;

    /// <summary>A box whose most upward face slopes more than this allows (the cosine of the slope) has no ground face.</summary>
    private const float MinUpward = 0.5f;

    /// <summary>Nearer than this above the face, the usual cast says how far it overlaps.</summary>
    private const float MinClearance = 1e-3f;

    private struct Entry
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public Vector3 Position;
        public Quaternion Orientation;
        // The footprint on the ground plane: the shape's world bounds.
        public float MinX, MaxX, MinZ, MaxZ;
        // A box with an upward face: its plane (Normal·p = Offset), centre and in-face axes.
        public bool Flat;
        public Vector3 Normal;
        public float Offset;
        public Vector3 FaceCentre, AxisU, AxisW;
        public float HalfU, HalfW;
    }

    public uint Mask { get; } = mask;

    /// <summary>The world's static version this grid was last checked against.</summary>
    public int CheckedVersion = -1;

    private Entry[] entries = new Entry[16];
    private int count;
    private Entry[] scratch = new Entry[16];
    private int scratchCount;

    // The grid: per cell the one collider covering it (or Bare, or Spoiled) and its clearance.
    private int[] owner = [];
    private float[] clearance = [];
    private float originX, originZ, cellSize = FineCell;
    private int columns, rows;

    /// <summary>Builds the grid again when the colliders of the mask have changed; <paramref name="all"/> are the world's static colliders.</summary>
    public void Refresh(List<Collider> all, int version)
    {
        CheckedVersion = version;
        scratchCount = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsTrigger || (Mask & (1u << c.CachedLayer)) == 0 || c.Shape is not { } shape || c.OwnBody is not { } rb) continue;
            if (scratchCount == scratch.Length) Array.Resize(ref scratch, scratch.Length * 2);
            scratch[scratchCount++] = Describe(c, shape, rb.Position, rb.Orientation);
        }
        // In collider order, so that a removal elsewhere, which reorders the world's list, is no change.
        for (var i = 1; i < scratchCount; i++)
        {
            var e = scratch[i];
            var j = i - 1;
            while (j >= 0 && scratch[j].Collider.Id > e.Collider.Id) { scratch[j + 1] = scratch[j]; j--; }
            scratch[j + 1] = e;
        }
        if (SameAsBuilt())
        {
            Array.Clear(scratch, 0, scratchCount);
            return;
        }
        (entries, scratch) = (scratch, entries);
        Array.Clear(scratch, 0, count); // holds no collider that has left the world
        count = scratchCount;
        Build();
    }

    private bool SameAsBuilt()
    {
        if (scratchCount != count) return false;
        for (var i = 0; i < count; i++)
        {
            ref var a = ref scratch[i];
            ref var b = ref entries[i];
            if (!ReferenceEquals(a.Collider, b.Collider) || !ReferenceEquals(a.Shape, b.Shape)
                || a.Position != b.Position || a.Orientation != b.Orientation)
                return false;
        }
        return true;
    }

    private static Entry Describe(Collider c, RigidBodyShape shape, Vector3 position, Quaternion orientation)
    {
        var box = shape.WorldBoundingBox;
        var e = new Entry
        {
            Collider = c, Shape = shape, Position = position, Orientation = orientation,
            MinX = box.Min.X, MaxX = box.Max.X, MinZ = box.Min.Z, MaxZ = box.Max.Z,
        };
        if (shape is not BoxShape boxShape) return e;
        var half = (Vector3)boxShape.Size * 0.5f;
        Span<Vector3> axes = [Vector3.Transform(Axes.Right, orientation), Vector3.Transform(Axes.Up, orientation), Vector3.Transform(Axes.Forward, orientation)];
        Span<float> halves = [half.X, half.Y, half.Z];
        var up = 0;
        for (var k = 1; k < 3; k++)
            if (float.Abs(axes[k].Y) > float.Abs(axes[up].Y)) up = k;
        if (float.Abs(axes[up].Y) < MinUpward) return e;
        var normal = axes[up].Y > 0f ? axes[up] : -axes[up];
        e.Flat = true;
        e.Normal = normal;
        e.FaceCentre = position + normal * halves[up];
        e.Offset = Vector3.Dot(normal, e.FaceCentre);
        e.AxisU = axes[(up + 1) % 3];
        e.HalfU = halves[(up + 1) % 3];
        e.AxisW = axes[(up + 2) % 3];
        e.HalfW = halves[(up + 2) % 3];
        return e;
    }

    private void Build()
    {
        columns = rows = 0;
        if (count == 0) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            minX = float.Min(minX, entries[i].MinX);
            minZ = float.Min(minZ, entries[i].MinZ);
            maxX = float.Max(maxX, entries[i].MaxX);
            maxZ = float.Max(maxZ, entries[i].MaxZ);
        }
        var width = maxX - minX;
        var depth = maxZ - minZ;
        if (!float.IsFinite(width) || !float.IsFinite(depth)) return;
        cellSize = float.Max(FineCell, float.Sqrt(width * depth / MaxCells) * 1.01f);
        columns = int.Max(1, (int)float.Ceiling(width / cellSize));
        rows = int.Max(1, (int)float.Ceiling(depth / cellSize));
        while ((long)columns * rows > MaxCells)
        {
            cellSize *= 1.25f;
            columns = int.Max(1, (int)float.Ceiling(width / cellSize));
            rows = int.Max(1, (int)float.Ceiling(depth / cellSize));
        }
        originX = minX;
        originZ = minZ;
        var cells = columns * rows;
        if (owner.Length < cells)
        {
            owner = new int[cells];
            clearance = new float[cells];
        }
        Array.Fill(owner, Bare, 0, cells);
        Array.Fill(clearance, MaxRadius, 0, cells);
        // Covering: the one collider whose footprint meets the cell; a second one spoils the cell.
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            CellRange(e.MinX, e.MaxX, e.MinZ, e.MaxZ, 0f, out var c0, out var c1, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var at = r * columns + c;
                owner[at] = owner[at] == Bare ? i : Spoiled;
            }
        }
        // Clearance: how far each cell is from every footprint but its own collider's.
        for (var i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            CellRange(e.MinX, e.MaxX, e.MinZ, e.MaxZ, MaxRadius, out var c0, out var c1, out var r0, out var r1);
            for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
            {
                var at = r * columns + c;
                if (owner[at] == i) continue;
                var x0 = originX + c * cellSize;
                var z0 = originZ + r * cellSize;
                var dx = float.Max(0f, float.Max(e.MinX - (x0 + cellSize), x0 - e.MaxX));
                var dz = float.Max(0f, float.Max(e.MinZ - (z0 + cellSize), z0 - e.MaxZ));
                clearance[at] = float.Min(clearance[at], float.Sqrt(dx * dx + dz * dz));
            }
        }
    }

    private void CellRange(float minX, float maxX, float minZ, float maxZ, float grow, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = int.Clamp((int)float.Floor((minX - grow - originX) / cellSize), 0, columns - 1);
        c1 = int.Clamp((int)float.Floor((maxX + grow - originX) / cellSize), 0, columns - 1);
        r0 = int.Clamp((int)float.Floor((minZ - grow - originZ) / cellSize), 0, rows - 1);
        r1 = int.Clamp((int)float.Floor((maxZ + grow - originZ) / cellSize), 0, rows - 1);
    }

    /// <summary>
    /// The downward cast of a sphere of <paramref name="radius"/> (a ray for 0) from
    /// <paramref name="origin"/>, when the grid can answer it: true with <paramref name="answered"/>
    /// set, and <paramref name="hit"/> filled on a hit. False when the caller must cast.
    /// </summary>
    public bool TryCastDown(Vector3 origin, float radius, float maxDistance, out bool answered, out CastHit hit)
    {
        answered = false;
        hit = default;
        if (columns == 0 || !(radius <= MaxRadius)) return false;
        var fc = (origin.X - originX) / cellSize;
        var fr = (origin.Z - originZ) / cellSize;
        if (!(fc >= 0f && fr >= 0f && fc < columns && fr < rows))
        {
            // Beyond the grid by more than the sphere's reach, nothing is below.
            var reach = (radius + cellSize * 0.01f) / cellSize;
            return fc < -reach || fr < -reach || fc > columns + reach || fr > rows + reach;
        }
        var at = (int)fr * columns + (int)fc;
        var index = owner[at];
        if (!(clearance[at] > radius)) return false;
        // A cell no footprint meets, clear of every footprint by more than the radius: a miss.
        if (index == Bare) return true;
        if (index < 0) return false;
        ref var e = ref entries[index];
        if (!e.Flat || e.Collider.Id == 0 || e.Collider.Node.Destroyed) return false;
        var height = Vector3.Dot(e.Normal, origin) - e.Offset;
        if (!(height - radius > MinClearance)) return false;
        var distance = (height - radius) / e.Normal.Y;
        var centre = origin - new Vector3(0f, distance, 0f);
        var contact = centre - e.Normal * radius;
        var local = contact - e.FaceCentre;
        if (!(float.Abs(Vector3.Dot(local, e.AxisU)) <= e.HalfU && float.Abs(Vector3.Dot(local, e.AxisW)) <= e.HalfW)) return false;
        if (distance < maxDistance) hit = new CastHit(contact, e.Normal, distance, e.Collider);
        answered = distance < maxDistance;
        return true;
    }
}
