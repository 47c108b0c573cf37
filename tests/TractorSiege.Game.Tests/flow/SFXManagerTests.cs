/*
 * Drives the sound-effects manager in a world without game content and checks how it picks a
 * source, draws volume and pitch, mutes, and keeps its saved state. Player builds a manager with
 * its sources, spawns it and runs one frame, so its start-up is over before a test touches it.
 * Constant makes clips with one value in every sample, and Render mixes the next stretch of sound,
 * so what is heard can be compared with a plain number. A saved state has to be in the preferences
 * before Player is called, because the manager reads it when it first becomes active.
 */
using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Shared;
using TractorSiege.Game.Tests.Support;

namespace TractorSiege.Game.Tests.Flow;

/// <summary>A sound-effects player with three sources on a hand-made node, heard through the engine's mixer.</summary>
public sealed class SFXManagerTests : IDisposable
{
    private readonly GameWorld world = new(installContent: false);
    /// <summary>
    /// Every Render call fills this same array, so a result must be checked before the next call
    /// overwrites it.
    /// </summary>
    private readonly float[] buffer = new float[200];

    public void Dispose() => world.Dispose();

    private SFXManager Player(int sources = 3, Image? button = null)
    {
        var node = new Node("SFX");
        var player = node.AddComponent(new SFXManager { sfxBtnIMG = button });
        // The button and the sources are in place before the spawn, so the start-up can put the
        // saved mute state on them.
        for (var i = 0; i < sources; i++) player.Sources.Add(new Node("Source " + i, node).AddComponent<AudioSource>());
        world.Engine.Spawn(node);
        world.Frame();
        return player;
    }

    private static AudioClip Constant(string name, float value)
    {
        // 4800 mono samples at 48000 a second last 0.1 s at pitch 1.
        var samples = new float[4800];
        Array.Fill(samples, value);
        return new AudioClip(name, samples, 1, 48000);
    }

    /// <summary>
    /// Volume, pitch and group stay at their defaults, which must come out as exactly 1, exactly 1
    /// and no group.
    /// </summary>
    private static SFXManager.SFXClip Set(params AudioClip[] clips) => new() { clips = [.. clips] };

    private float[] Render()
    {
        world.Engine.Service<Mixer>().Render(buffer);
        return buffer;
    }

    [Fact]
    public void PlayClip_UnitRanges_PlaysAtExactlyVolumeOneAndPitchOne()
    {
        var player = Player();
        // Start from values other than 1, so the ones read below must have been written by
        // PlayClip.
        player.Sources[0].Volume = 0.3f;
        player.Sources[0].Pitch = 2f;
        player.PlayClip(Set(Constant("tone", 0.5f)));

        Assert.Equal(1f, player.Sources[0].Volume);
        Assert.Equal(1f, player.Sources[0].Pitch);
        Assert.Null(player.Sources[0].OutputGroup);
        Assert.All(Render(), s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void PlayClip_FourPlaysOnThreeSources_UseSourcesZeroOneTwoZero()
    {
        var player = Player();
        var clips = new[] { Constant("a", 0.1f), Constant("b", 0.1f), Constant("c", 0.1f), Constant("d", 0.1f) };
        // Clips a, b and c go to sources 0, 1 and 2; d wraps round to source 0 and replaces a,
        // which is still playing.
        foreach (var clip in clips) player.PlayClip(Set(clip));

        Assert.Equal(["d", "b", "c"], player.Sources.Select(s => s.Clip!.Name));
        Assert.All(player.Sources, s => Assert.True(s.IsPlaying));
        // curAS is the index of the next source to use, not of the last one used: after four plays
        // on three sources it is 1.
        Assert.Equal(1, player.curAS);
    }

    [Fact]
    public void PlayClip_Ranges_DrawsVolumeAndPitchInsideThemAndRoutesToTheGroup()
    {
        // With a single source every play lands on Sources[0], where the loop can read each draw.
        var player = Player(sources: 1);
        var group = world.Engine.Service<Mixer>().Group("Effects");
        var set = new SFXManager.SFXClip { clips = { Constant("x", 0.1f), Constant("y", 0.1f) }, volume = new Vector2(0.2f, 0.4f), pitch = new Vector2(0.9f, 1.1f), audioMixer = group };
        var picked = new HashSet<string>();
        // If both clips are equally likely, 50 draws miss one of them about twice in 2^50 runs.
        for (var i = 0; i < 50; i++)
        {
            player.PlayClip(set);
            var source = player.Sources[0];
            Assert.InRange(source.Volume, 0.2f, 0.4f);
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
            Assert.Same(group, source.OutputGroup);
            picked.Add(source.Clip!.Name);
        }
        Assert.Equal(["x", "y"], picked.Order());
    }

    public static TheoryData<string> NothingToPlay => new() { "none", "empty", "muted", "no sources" };

    [Theory]
    [MemberData(nameof(NothingToPlay))]
    public void PlayClip_NothingToPlay_PlaysNothingAndKeepsTheNextSource(string situation)
    {
        var player = Player(sources: situation == "no sources" ? 0 : 3);
        // With three sources this moves curAS from 0 to 1, so both a further advance and a reset
        // to 0 would show below.
        player.PlayClip(Set(Constant("first", 0.1f)));
        var next = player.curAS;
        world.Engine.Service<Mixer>().Render(new float[20000]); // let the first sound end
        if (situation == "muted") player.SetMute(true);

        // The muted and the no-sources cases take the last arm: their clip is good, and only the
        // player's state keeps it from sounding.
        player.PlayClip(situation switch
        {
            "none" => null,
            "empty" => Set(),
            _ => Set(Constant("second", 0.5f)),
        });

        Assert.Equal(next, player.curAS);
        Assert.DoesNotContain(player.Sources, s => s.IsPlaying);
        Assert.All(Render(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void SetMute_SavesAppliesToPlayingSoundsSetsTheFaceAndAnnounces()
    {
        var face = world.Spawn("Button").AddComponent<Image>();
        var player = Player(button: face);
        var announced = new List<bool>();
        player.OnSFXStateChanged.AddListener(announced.Add);
        var sound = new SFXManager.SFXClip { clips = { Constant("long", 0.5f) } };
        player.PlayClip(sound);

        player.SetMute(true);
        // The default given is the opposite of the expected value, so a key that was never written
        // fails the check.
        Assert.Equal(0, world.Prefs.GetInt(PlayerPrefKeys.SFXState, 1));
        Assert.All(player.Sources, s => Assert.True(s.Mute));
        Assert.Equal(player.muteSprite, face.Shape);
        Assert.All(Render(), s => Assert.Equal(0f, s));

        player.SetMute(false);
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.SFXState, 0));
        Assert.Equal(player.unmuteSprite, face.Shape);
        // The sound is heard again without a second PlayClip, so muting has to silence the sources
        // and not stop them.
        Assert.All(Render(), s => Assert.Equal(0.5f, s));
        Assert.Equal([true, false], announced);
    }

    [Fact]
    public void ToggleSFX_Twice_ReturnsToTheFirstStateSavingAndAnnouncingEachTime()
    {
        var player = Player();
        var saved = new List<int>();
        var announced = new List<bool>();
        player.OnSFXStateChanged.AddListener(muted =>
        {
            announced.Add(muted);
            // Reading the store inside the listener pins the order: the new state is saved before
            // it is announced.
            saved.Add(world.Prefs.GetInt(PlayerPrefKeys.SFXState, -1));
        });
        player.ToggleSFX();
        player.ToggleSFX();
        Assert.False(player.IsMuted());
        Assert.Equal([true, false], announced);
        Assert.Equal([0, 1], saved);
    }

    /// <summary>
    /// A missing key counts as on and is written as 1. The 7 is read as muted and written back as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(null, false, 1)]
    [InlineData(1, false, 1)]
    [InlineData(0, true, 0)]
    [InlineData(7, true, 0)]
    public void FirstActivation_ReadsTheSavedStateAndWritesItBack(int? stored, bool muted, int written)
    {
        if (stored is { } value) world.Prefs.SetInt(PlayerPrefKeys.SFXState, value);
        var player = Player();
        Assert.Equal(muted, player.muted);
        Assert.Equal(written, world.Prefs.GetInt(PlayerPrefKeys.SFXState, -1));
        Assert.All(player.Sources, s => Assert.Equal(muted, s.Mute));
    }

    [Fact]
    public void SecondPlayer_WhileTheFirstLives_DestroysItsOwnObject()
    {
        var first = Player();
        var copy = new Node("Copy");
        copy.AddComponent<SFXManager>();
        world.Engine.Spawn(copy);
        world.Frame();
        Assert.False(copy.IsAlive);
        Assert.Same(first, SFXManager.Instance);
    }

    [Fact]
    public void KeepAcrossLoads_DetachesThePlayerAndKeepsIt()
    {
        var parent = new Node("Parent");
        var node = new Node("SFX", parent);
        node.AddComponent(new SFXManager { keepAcrossLoads = true });
        world.Engine.Spawn(parent);
        // No frame has run yet: the node leaves its parent during the spawn itself.
        Assert.Null(node.Parent);
        Assert.Contains(node, world.Engine.KeptRoots);
    }

    [Fact]
    public void IngameSFX_OwnFlag_GatesItsSoundAndSavesTheKeyWithoutTellingThePlayer()
    {
        var player = Player();
        var node = world.Spawn("Ingame");
        var ingame = node.AddComponent(new IngameSFX { tempSFX = Set(Constant("temp", 0.5f)) });
        world.Frame();
        Assert.Same(ingame, IngameSFX.Instance);
        Assert.False(ingame.muted);

        // The argument means muted, while the stored number means on, so true saves 0.
        ingame.SetSFX(true);
        Assert.Equal(0, world.Prefs.GetInt(PlayerPrefKeys.SFXState, 1));
        Assert.False(player.muted);
        ingame.PlayTempSFX();
        Assert.DoesNotContain(player.Sources, s => s.IsPlaying);

        ingame.SetSFX(false);
        Assert.Equal(1, world.Prefs.GetInt(PlayerPrefKeys.SFXState, 0));
        ingame.PlayTempSFX();
        // The gated call used up no source, so this one still gets source 0.
        Assert.Equal("temp", player.Sources[0].Clip!.Name);
        Assert.All(Render(), s => Assert.Equal(0.5f, s));

        // A later one picks up the saved state when it first becomes active.
        world.Prefs.SetInt(PlayerPrefKeys.SFXState, 0);
        var later = world.Spawn("Later").AddComponent<IngameSFX>();
        world.Frame();
        Assert.True(later.muted);
        // Here the newest object becomes the Instance, whereas with SFXManager the first one
        // stays.
        Assert.Same(later, IngameSFX.Instance);
    }
}
