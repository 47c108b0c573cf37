
using TractorSiege.Engine.Core;

namespace TractorSiege.Game.Shared;

/// <summary>One pooled template: what to copy, how many copies to make at start, and whether the pool may grow.</summary>
public sealed class ObjectPoolItem
{
    /// <summary>The template to copy; its tag is the key under which its copies are requested.</summary>
    public Template? objectToPool;

    /// <summary>Copies made when the pool starts.</summary>
    public int amountToPool;

    /// <summary>Whether a further copy may be made when none of this tag is free.</summary>
    public bool shouldExpand;

    public ObjectPoolItem()
    {
    }

    public ObjectPoolItem(Template objectToPool, int amountToPool, bool shouldExpand)
    {
        this.objectToPool = objectToPool;
        this.amountToPool = amountToPool;
        this.shouldExpand = shouldExpand;
    }
}
