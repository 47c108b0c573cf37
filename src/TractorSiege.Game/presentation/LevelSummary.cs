using System.Collections;
using System.Globalization;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.Hosting;
using TractorSiege.Engine.Physics;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Combat;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Presentation;

/// <summary>
/// Sums the level up on its end screens: on a win the reward counting up ("+75"), the time the
/// level took beside the best before it, "New best!" when it was beaten (or the level won for the
/// first time), the towers broken and the health left; on a loss what dealt the last hit.
/// </summary>
/// <remarks>
/// Lifecycle: first active (the level's clock starts, the towers are counted and listened to, and
/// so are the tractor's hits and the level's end) → the level ends (the labels are written once;
/// a loss is written after the frame's hooks, so the killing hit is known whatever order the
/// relay's listeners ran in) → destroyed with the level's scene (every listener removed). Main
/// thread only; the labels change only when the level ends and while the reward counts up.
/// </remarks>
public sealed class LevelSummary : Component
{
    public Text? rewardText;
    public Text? timeText;
    public Text? towersText;
    public Text? healthText;
    public Text? causeText;
    public Text? newBestText;

    /// <summary>The win screen's rows shown only sometimes ("New best!" among them), arranged once the win is written.</summary>
    public EndScreenRows? winRows;

    /// <summary>The reward the win screen counts up to.</summary>
    public int reward = GameLevelManager.WinReward;

    /// <summary>Seconds before the count-up starts (the screen's show) and seconds it takes.</summary>
    public float countUpDelay = 0.35f;
    public float countUpDuration = 1.2f;

    private readonly List<Node> found = new();
    private readonly List<TowerHealth> towers = new();
    private Action? onTowerBroken;
    private Action<Collider>? onPlayerHit;
    private Action<bool>? onLevelEnd;
    private PlayerHealth? player;
    private CustomTrigger? playerRelay;
    private LevelManager? levels;
    private float startedAt;
    private bool ended;
    private bool lossPending;

    /// <summary>Towers broken so far.</summary>
    public int TowersBroken { get; private set; }

    /// <summary>Towers the level started with.</summary>
    public int TowerCount => towers.Count;

    /// <summary>The tag of what last hit the tractor, or null before any hit.</summary>
    public string? LastHitTag { get; private set; }

    public override void OnStart()
    {
        startedAt = Engine.Clock.Now;
        onTowerBroken = OnTowerBroken;
        found.Clear();
        Engine.FindWithTag(TowerTag, found);
        foreach (var node in found)
            if (node.GetComponent<TowerHealth>() is { } tower && !towers.Contains(tower))
            {
                towers.Add(tower);
                tower.OnTowerDestroy.AddListener(onTowerBroken);
            }
        found.Clear();
        player = Engine.FindFirst<PlayerHealth>();
        playerRelay = player?.body;
        onPlayerHit = OnPlayerHit;
        playerRelay?.OnEnter.AddListener(onPlayerHit);
        levels = LevelManager.Instance;
        onLevelEnd = OnLevelEnd;
        levels?.OnLevelEnd.AddListener(onLevelEnd);
    }

    public override void OnDestroyed()
    {
        if (onTowerBroken is not null)
            foreach (var tower in towers)
                if (Live(tower)) tower.OnTowerDestroy.RemoveListener(onTowerBroken);
        if (onPlayerHit is not null && Live(playerRelay)) playerRelay!.OnEnter.RemoveListener(onPlayerHit);
        if (onLevelEnd is not null && Live(levels)) levels!.OnLevelEnd.RemoveListener(onLevelEnd);
        towers.Clear();
    }

    private const string TowerTag = "Tower";

    private void OnTowerBroken() => TowersBroken++;

    private void OnPlayerHit(Collider other)
    {
        if (ended) return;
        for (var node = other.Node; node is not null; node = node.Parent)
            if (node.GetComponent<Bullet>() is not null || node.CompareTag(TemplateTags.Sword))
            {
                LastHitTag = node.Tag;
                return;
            }
    }

    /// <summary>Writes the summary for the outcome; later outcomes of the same level change nothing.</summary>
    public void OnLevelEnd(bool won)
    {
        if (ended) return;
        ended = true;
        // The level's run keeps the time the best is judged by; the summary shows that same time.
        var run = LevelRun.Current;
        var seconds = run is { Ended: true } ? (float)run.Seconds : Engine.Clock.Now - startedAt;
        Write(timeText, won && run?.BestBefore is { } best
            ? "Time  " + FormatTenths(seconds) + "   Best  " + FormatTenths((float)best)
            : "Time  " + (won ? FormatTenths(seconds) : FormatTime(seconds)));
        Write(newBestText, won && run is { NewBest: true } ? "New best!" : "");
        Write(towersText, $"Towers broken  {TowersBroken.ToString(CultureInfo.InvariantCulture)} of {towers.Count.ToString(CultureInfo.InvariantCulture)}");
        if (won)
        {
            var health = player is null ? 0 : (int)System.Math.Ceiling(System.Math.Max(0f, player.currentHealth));
            Write(healthText, "Health left  " + health.ToString(CultureInfo.InvariantCulture));
            Write(rewardText, "+0");
            winRows?.Arrange();
            StartRoutine(C_CountingUpReward());
        }
        else lossPending = true;
    }

    public override void OnAfterFrame()
    {
        if (!lossPending) return;
        lossPending = false;
        Write(causeText, CauseOfLoss(LastHitTag));
    }

    /// <summary>Counts the reward label from +0 up to <see cref="reward"/>, writing only changed numbers.</summary>
    public IEnumerator C_CountingUpReward()
    {
        yield return TivralUtilities.GetWaitSeconds(countUpDelay);
        var start = Engine.Clock.Now;
        var shown = 0;
        while (Engine.Clock.Now - start < countUpDuration)
        {
            var value = (int)System.Math.Round(reward * System.Math.Clamp((Engine.Clock.Now - start) / countUpDuration, 0f, 1f));
            if (value != shown)
            {
                shown = value;
                Write(rewardText, "+" + value.ToString(CultureInfo.InvariantCulture));
            }
            yield return null;
        }
        Write(rewardText, "+" + reward.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Minutes and seconds, such as "1:05".</summary>
    public static string FormatTime(float seconds)
    {
        var whole = (int)System.Math.Max(0f, System.Math.Floor(seconds));
        return $"{(whole / 60).ToString(CultureInfo.InvariantCulture)}:{(whole % 60).ToString("00", CultureInfo.InvariantCulture)}";
    }

    /// <summary>Minutes, seconds and tenths, such as "1:05.3": best times differ by less than a second.</summary>
    public static string FormatTenths(float seconds)
    {
        var tenths = (int)System.Math.Max(0f, System.Math.Floor(seconds * 10f + 1e-3f));
        return $"{(tenths / 600).ToString(CultureInfo.InvariantCulture)}:{(tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture)}.{(tenths % 10).ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>The loss screen's line for what dealt the last hit, by its tag.</summary>
    public static string CauseOfLoss(string? tag) => tag switch
    {
        TemplateTags.EnemyProjectile => "Knocked out by a cannon shell",
        TemplateTags.Spear => "Knocked out by a spear",
        TemplateTags.Sword => "Knocked out by a runner's sword",
        null => "The tractor ran out of health",
        _ => "Knocked out by enemy fire",
    };

    private static void Write(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
