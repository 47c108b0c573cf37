using System.Numerics;
using TractorSiege.Engine.Audio;
using TractorSiege.Engine.Core;
using TractorSiege.Engine.UI;
using TractorSiege.Game.Economy;
using TractorSiege.Game.Flow;
using TractorSiege.Game.Presentation;
using TractorSiege.Game.Shared;

namespace TractorSiege.Game.Content;

/// <summary>
/// The persistent root made before the first scene, each manager on a child node of the root: the
/// input manager with its floating joystick, the sound-effects player, the time manager, the object
/// pool, the cash counter, the analytics, the settings menu with the music, the garage, and the level manager
/// with its loading screen.
/// </summary>
/// <remarks>
/// The level manager comes last: it chooses and starts loading the first level when it first
/// becomes active, and every manager that listens to its load events must be listening by then.
/// </remarks>
public static class GlobalManagerTemplate
{
    /// <summary>Audio sources of the sound-effects player: how many effects may sound at once.</summary>
    public const int EffectSources = 8;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds a fresh root tree (outside the world).</summary>
    public static Node Build()
    {
        var root = new Node(GlobalManager.TemplateName);
        root.AddComponent<GlobalManager>();

        BuildInput(root);
        var sfx = BuildEffects(root);
        new Node("GameTimeManager", root).AddComponent<GameTimeManager>();
        var pool = new Node("PoolManager", root).AddComponent<PoolManager>();
        pool.itemsToPool.AddRange(CombatContent.PoolItems());
        BuildCurrency(root);
        new Node("AnalyticsManager", root).AddComponent<AnalyticsManager>();
        new Node("UsageAnalyticsStart", root).AddComponent<UsageAnalyticsStart>();
        var pause = BuildSettings(root, sfx);
        pause.garage = GarageInterface.BuildScreen(root, CombatContent.TractorGun().power, PlayerFactory.Health);
        BuildLevelManager(root);
        return root;
    }

    private static void BuildInput(Node root)
    {
        var node = new Node("InputManager", root);
        var canvas = UiFactory.Canvas(node, "JoystickCanvas", sortOrder: -10);
        // The joystick's rectangle covers the screen, so a press anywhere can centre the ring on it.
        var area = UiFactory.Fill(canvas.Node, "Joystick");
        var background = UiFactory.Rect(area.Node, "Background", Centre, new Vector2(320f, 320f), Vector2.Zero);
        // Neither graphic may stop the pointer: the joystick reads the pointer itself, and a target
        // here would make every press count as a press on the interface.
        UiFactory.Image(background, SpriteShape.Ring, new Vector4(1f, 1f, 1f, 0.55f), raycastTarget: false);
        var handle = UiFactory.Rect(background.Node, "Handle", Centre, new Vector2(140f, 140f), Vector2.Zero);
        UiFactory.Image(handle, SpriteShape.Circle, new Vector4(1f, 1f, 1f, 0.85f), raycastTarget: false);
        var joystick = area.Node.AddComponent(new FloatingJoystick { background = background, handle = handle, handleRange = 1f });
        // Input starts off; the end of the first load switches it on.
        area.Node.Active = false;
        node.AddComponent(new InputManager { joystick = joystick });
        var fixedJoystick = BuildFixedJoystick(canvas.Node);
        node.AddComponent(new JoystickChoice { floatingJoystick = joystick, fixedJoystick = fixedJoystick });
    }

    /// <summary>The settings menu's other joystick: a ring fixed low on the screen, pressed on its own graphics.</summary>
    private static FixedJoystick BuildFixedJoystick(Node canvas)
    {
        // Low on the screen but clear of the power-up buttons along the bottom edge.
        var ring = UiFactory.Rect(canvas, "FixedJoystick", new Vector2(0.5f, 0f), new Vector2(320f, 320f), new Vector2(0f, 400f));
        UiFactory.Image(ring, SpriteShape.Ring, new Vector4(1f, 1f, 1f, 0.55f));
        var knob = UiFactory.Rect(ring.Node, "Handle", Centre, new Vector2(140f, 140f), Vector2.Zero);
        UiFactory.Image(knob, SpriteShape.Circle, new Vector4(1f, 1f, 1f, 0.85f), raycastTarget: false);
        var stick = ring.Node.AddComponent(new FixedJoystick { background = ring, handle = knob, handleRange = 1f });
        ring.Node.Active = false;
        return stick;
    }

    private static SFXManager BuildEffects(Node root)
    {
        var node = new Node("SFXManager", root);
        var effects = GameSounds.EffectsGroup;
        var sfx = node.AddComponent(new SFXManager { defaultMixer = effects });
        for (var i = 0; i < EffectSources; i++)
            sfx.Sources.Add(new Node("Source " + (i + 1), node).AddComponent(new AudioSource { OutputGroup = effects }));
        return sfx;
    }

    private static void BuildCurrency(Node root)
    {
        var node = new Node("CurrencyManager", root);
        var safe = UiFactory.SafeCanvas(node, "CurrencyCanvas", sortOrder: 10);
        var counter = UiFactory.Rect(safe, "CashCounter", new Vector2(1f, 1f), new Vector2(300f, 100f), new Vector2(-30f, -30f), pivot: new Vector2(1f, 1f));
        UiFactory.Image(counter, SpriteShape.RoundedRectangle, UiFactory.PanelColor, raycastTarget: false);
        var icon = UiFactory.Rect(counter.Node, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(55f, 0f));
        UiFactory.Image(icon, GameIcons.Coin, UiFactory.White, raycastTarget: false);
        var label = UiFactory.Label(counter.Node, "CashLabel", "0", new Vector2(0.5f, 0.5f), new Vector2(180f, 80f), new Vector2(45f, 0f), 56f);
        label.Alignment = TextAlignment.Right;
        var bar = counter.Node.AddComponent(new CurrencyBar { currencyIcon = icon, currencyText = label });
        // Coins pop up in a flat band along the top edge of the win screen's panel, toward the
        // counter's side, and fly up from there: never over the title or the reward they count.
        var holder = UiFactory.Rect(safe, "CoinHolder", Centre, new Vector2(10f, 10f), CoinBandCentre);

        node.AddComponent(new CurrencyManager
        {
            currencies =
            {
                new CurrencyManager.CurrencyItem
                {
                    currency = new Currency(GameLevelManager.RewardCurrencyId),
                    currencyBar = bar,
                    currencyPrefab = CoinTemplate,
                    poolHolder = holder.Transform,
                    additionColor = new Vector4(1f, 0.84f, 0.2f, 1f),
                    defaultColor = UiFactory.White,
                },
            },
            unitArrivalSFX = GameSounds.Effect(GameSounds.CoinArrival, 0.7f, 0.8f, 0.95f, 1.1f),
            coinSpread = CoinBandSpread,
        });
    }

    /// <summary>
    /// Where the reward's coins pop up, from the middle of the screen: just above the win screen's
    /// panel (its top edge is half its height, 430, above the middle), right of centre.
    /// </summary>
    public static readonly Vector2 CoinBandCentre = new(120f, 478f);

    /// <summary>Half-axes of the coins' band: wide along the panel's edge, low enough to stay clear of its title.</summary>
    public static readonly Vector2 CoinBandSpread = new(170f, 22f);

    /// <summary>One flying coin of the reward animation.</summary>
    // Shared by every engine: a template holds no state; each build is a fresh tree.
    public static readonly Template CoinTemplate = new("Coin", () =>
    {
        var coin = new Node("Coin");
        var rect = coin.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(70f, 70f);
        coin.AddComponent(new Image { Shape = GameIcons.Coin, RaycastTarget = false });
        return coin;
    });

    private static PauseMenu BuildSettings(Node root, SFXManager sfx)
    {
        var node = new Node("GameSettingsManager", root);
        var safe = UiFactory.SafeCanvas(node, "SettingsCanvas", sortOrder: 20);

        var (settingsButton, _) = UiFactory.IconButton(safe, "SettingsButton", GameIcons.Gear, new Vector2(0f, 1f), new Vector2(110f, 110f), new Vector2(85f, -85f));
        var settingsElement = settingsButton.Node.AddComponent<UiElement>();

        var music = new Node("Music", node);
        var musicSource = music.AddComponent(new AudioSource { Clip = GameSounds.MusicLoop, Loop = true, Volume = 0.45f, OutputGroup = GameSounds.MusicGroup });
        var musicManager = music.AddComponent(new MusicManager { musicAudioSource = musicSource });
        var settings = node.AddComponent(new GameSettingsManager { settingsBtnUIE = settingsElement });

        // The faces show what the player has now: a crossed note while the music is off, and so on.
        var joystickChoice = root.GetComponentInChildren<JoystickChoice>();
        var parts = SettingsPanelTemplate.Build(safe, musicManager, sfx, settings, joystickChoice);
        var menu = parts.Menu;
        musicManager.musicIMG = parts.MusicIcon;
        sfx.sfxBtnIMG = parts.SoundIcon;
        settings.vibrationBtnIMG = parts.VibrationIcon;
        settings.ghostBtnIMG = parts.GhostIcon;
        settings.headerUIE = parts.Header;
        if (joystickChoice is not null) joystickChoice.choiceBtnIMG = parts.JoystickIcon;

        settingsButton.Clicked.AddContentListener(() =>
        {
            if (menu.IsVisible) menu.Hide(true);
            else menu.Show(true);
        });
        // Leaving a level closes the menu with the button.
        settingsElement.HideCompleted.AddContentListener(() => menu.Hide(false));
        menu.Node.AddComponent<HoldWorldWhileShown>();
        return PauseMenuTemplate.Build(root, settingsButton.Node, menu);
    }

    private static void BuildLevelManager(Node root)
    {
        var levels = new Node("LevelManager", root);
        var levelManager = levels.AddComponent(new LevelManager
        {
            firstLevelIndex = GameScenes.FirstLevelIndex,
            lastLevelIndex = GameScenes.LastLevelIndex,
            tutorialLevelIndex = GameScenes.TutorialLevelIndex,
            tutorialLevelAvailable = true,
        });

        // The loading screen sits on a node of its own: hiding it switches that node off, and the
        // level manager's routine must keep running. Its panel takes the pointer, so nothing behind
        // it can be pressed while a scene loads.
        var canvas = UiFactory.Canvas(levels, "LoadingCanvas", sortOrder: 100);
        var screenRect = UiFactory.Fill(canvas.Node, "LoadingScreen");
        var group = screenRect.Node.AddComponent<UiElementGroup>();
        UiFactory.Image(UiFactory.Fill(screenRect.Node, "Panel"), SpriteShape.Rectangle, new Vector4(0.06f, 0.07f, 0.1f, 1f));
        UiFactory.Label(screenRect.Node, "Title", "Tractor Siege", Centre, new Vector2(900f, 160f), new Vector2(0f, 250f), 110f);
        var barBack = UiFactory.Rect(screenRect.Node, "LoadingBarBack", Centre, new Vector2(700f, 60f), new Vector2(0f, -150f));
        UiFactory.Image(barBack, SpriteShape.RoundedRectangle, new Vector4(0.2f, 0.22f, 0.28f, 1f)).CornerRadius = 20f;
        var barRect = UiFactory.Fill(barBack.Node, "LoadingBar");
        var bar = UiFactory.Image(barRect, SpriteShape.RoundedRectangle, UiFactory.ButtonColor);
        bar.CornerRadius = 20f;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var caption = UiFactory.Label(screenRect.Node, "LoadingCaption", "Loading", Centre, new Vector2(400f, 70f), new Vector2(-30f, -240f), 48f);
        caption.Alignment = TextAlignment.Right;
        var dots = UiFactory.Label(screenRect.Node, "LoadingLabel", "", Centre, new Vector2(120f, 70f), new Vector2(230f, -240f), 48f);
        dots.Alignment = TextAlignment.Left;
        dots.Node.AddComponent(new DotsAnimation { dotsText = dots, speed = 0.3f });
        group.Hide(false);
        levelManager.loadingScreenUIEG = group;
        levelManager.loadingBarFillIMG = bar;

        // Shown in place of a level that could not be loaded, over everything but the loading screen.
        var errorCanvas = UiFactory.Canvas(levels, "LoadErrorCanvas", sortOrder: 90);
        var errorRect = UiFactory.FitInside(UiFactory.Rect(errorCanvas.Node, "LoadError", Centre, new Vector2(860f, 560f), Vector2.Zero));
        UiFactory.Image(errorRect, SpriteShape.RoundedRectangle, UiFactory.PanelColor).CornerRadius = 40f;
        UiFactory.Label(errorRect.Node, "Title", "Oops!", new Vector2(0.5f, 1f), new Vector2(700f, 130f), new Vector2(0f, -100f), 90f);
        levelManager.loadErrorText = UiFactory.Label(errorRect.Node, "Message", "", Centre, new Vector2(780f, 90f), new Vector2(0f, 10f), 44f);
        var back = UiFactory.TextButton(errorRect.Node, "BackToLevelButton", "Back", new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 120f));
        back.Focusable = true;
        back.Clicked.AddContentListener(levelManager.ReturnFromFailedLoad);
        var errorScreen = errorRect.Node.AddComponent<UiElement>();
        errorRect.Node.Active = false;
        levelManager.loadErrorUIEG = errorScreen;
    }
}
