
using TractorSiege.Engine.Storage;

namespace TractorSiege.Engine.Hosting;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random stream; the same seed gives the same run.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The preferences store; an in-memory one when not given.</summary>
    public PrefStore? Prefs { get; set; }

    /// <summary>Where saved data lives; none keeps everything in memory.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Prepare scenes on a worker thread (the game) or inline over two frames (tests, reproducible runs).</summary>
    public bool ThreadedLoads { get; set; }

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The memory <see cref="App.SystemMemoryMB"/> reports for this engine; null reads the machine.</summary>
    public int? SystemMemoryMB { get; set; }

    /// <summary>
    /// The process exits once this engine is disposed: disposing it then leaves the nodes as they
    /// are, without their destruction hooks, and does the rest as always (the preferences saved, every
    /// service disposed, so that files are flushed and closed, loading workers waited for, the physics
    /// world released). Nothing outlives the process to hold the nodes, and a destruction hook only
    /// lets go of what belongs to this engine; taking the scene apart node by node cost a tenth of a
    /// millisecond at every exit.
    /// </summary>
    public bool EndsWithProcess { get; set; }

    /// <summary>No window and no audio device.</summary>
    public bool Headless { get; set; } = true;

    /// <summary>
    /// Spare physics contacts stocked at start: more than a busy level keeps at once (the shipped
    /// levels hold at most about 40 at a time, at any skill or spending); each one stocked
    /// costs start-up, and one taken beyond the stock is made once and kept.
    /// </summary>
    public int PhysicsSpareContacts { get; set; } = 256;

    /// <summary>
    /// Spare physics islands kept ahead of the bodies in the world: made with the first body (as a level loads,
    /// not at start, since the start scene has none), this many more each time the store runs short. The busiest
    /// shipped run of levels holds about 290 bodies by its end, parked ones included, so the first stock lasts
    /// the whole run: a smaller one ran short as towers burst in play and made islands inside those frames.
    /// One Jitter had to make itself beyond them would be made once and kept.
    /// </summary>
    public int PhysicsSpareIslands { get; set; } = 512;

    /// <summary>Room for bodies in each spare island: a ragdoll or a heap of debris falling together.</summary>
    public int PhysicsIslandRoom { get; set; } = 16;

    /// <summary>Room for contacts and connections made for each body when it joins the world.</summary>
    public int PhysicsContactRoom { get; set; } = 8;
}
