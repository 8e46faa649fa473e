/*
 * Builds the whole front end in one pass: `Build` sets up the stage and its characters, creates
 * the `MenuManager`, then calls one private builder per panel and wires the results together. The
 * builders hand the controller's methods to buttons as handlers, so the controller exists before
 * the panels and receives its references to them afterwards. Panels refer to one another by child
 * name and by position under the canvas, which makes both names and creation order part of the
 * contract. Two components at the end, `Greeting` and `CoinsLabel`, keep the text on the finished
 * panels in step with the saved data.
 */
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>
/// The front end's objects: a small stage with the playable characters, the menu's controller, and
/// the "Canvas" with its panels. The canvas's children keep a fixed order, because the ad manager
/// finds the no-video panel as its seventh child.
/// </summary>
public static class MainMenuBuilder
{
    /// <summary>
    /// Sizes the swatch, veil and ring arrays and bounds the stored colour, so the lists from
    /// `Palette.SkinTones` must hold at least this many entries: they are indexed from 0 to
    /// `ColourCount - 1`.
    /// </summary>
    public const int ColourCount = 5;
    /// <summary>
    /// Chosen against the day button's layout: the button is 98 high and its number label runs from
    /// 14 to 54, so a strip of 44 at the bottom starts exactly where the label ends (98 - 44 = 54).
    /// Change one and the others must follow.
    /// </summary>
    private const float LockHeight = 44;
    private static readonly Color Night = Color.FromHex("1d1730");
    private static readonly Color Plum = Color.FromHex("2b2140");
    private static readonly Color Gold = Color.FromHex("ffcc4d");
    /// <summary>
    /// Partly transparent, so a panel with this backdrop leaves the screen beneath it faintly
    /// visible.
    /// </summary>
    private static readonly Color Dim = new(0.04f, 0.03f, 0.08f, 0.72f);
    private static readonly Color Soft = Color.FromHex("c9c2d8");

    /// <summary>
    /// Order matters throughout: the characters come before the selection panel that holds their
    /// renderers, the controller before the buttons that call it, and the panels before the
    /// navigator that lists them. `levelCount` sets both the number of day buttons and the star
    /// total in the main panel's summary.
    /// </summary>
    public static void Build(Scene scene, int levelCount)
    {
        var characters = CharacterContent.LoadDefault(scene.App.Log);
        var store = scene.App.Store;
        // The saved colour counts from 1, while the arrays here count from 0. Clamping comes
        // first, so a value out of range still gives a valid index: 0 becomes 1 and then index 0,
        // 3 becomes index 2, and 9 becomes 5 and then index 4.
        int storedColour = Math.Clamp(store.GetInt(SaveDataScript.PlayerColorKey), 1, ColourCount) - 1;

        // ---- the stage: the characters stand in the light, seen from the front ----
        var sun = scene.Create("Sun");
        sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(2.6f, 0.7f, 0);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = 1.1f, Color = Color.FromHex("fff1e6") });
        var camera = scene.Create("MenuCamera", null, new Vector3(0, 1.3f, 6.5f));
        camera.LookAt(new Vector3(0, 0.6f, 0));
        camera.AddComponent(new Camera { Background = Night, FieldOfView = 32f });
        Figures.Part(scene, scene.Create("Stage"), "Floor", PrimitiveMesh.Cylinder, new Vector3(0, -0.05f, 0), new Vector3(2.4f, 0.1f, 2.4f),
            new Material("StageFloor", Color.FromHex("4a3b6b")));

        // The boy and girl figures get separate sets of materials, though both are indexed by the
        // same colour. The same arrays go on to the colour-change script, so a swatch swaps
        // between these very materials.
        var skinsBoy = Palette.SkinTones("MenuBoy");
        var skinsGirl = Palette.SkinTones("MenuGirl");
        var carsParent = scene.Create("Characters");
        Figures.Person? boy = null, girl = null;
        var followers = new List<MeshRenderer>();
        // The first two entries are taken as `boy` and `girl` by position, not by their `Female`
        // flag, and the code below relies on both being there, so the list needs at least two
        // characters with the male figure first.
        for (int i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            var shirt = new Material("MenuShirt" + i, c.Shirt);
            var skin = c.Female ? skinsGirl[storedColour] : skinsBoy[storedColour];
            var person = Figures.BuildPerson(scene, carsParent, "Character" + (i + 1), c.Female, skin, shirt, Palette.Trousers,
                new Figures.Looks(c.Style, Palette.HairBrown, i + 1));
            person.Face.Mood = Mouth.Smile;
            person.MatchParts();
            // The person is built with brown hair, then each hair piece is given the character's
            // own colour. This has to come before the cap is added: the cap also goes under
            // `person.Hair`, and a later pass over the children would paint it in the hair colour.
            foreach (var hair in person.Hair.Children) hair.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("MenuHair" + i, c.Hair);
            if (c.Cap is { } cap)
            {
                Figures.Cap(scene, person.Hair, "Cap", new Material("MenuCap" + i, cap));
            }
            person.Root.AddComponent(new Turntable());
            // Just the first character starts visible; the rest stand in the same place, switched
            // off.
            person.Root.SetActive(i == 0);
            if (i == 0) boy = person;
            else if (i == 1) girl = person;
            else followers.Add(person.Skin);
        }
        // Further characters wear the body colour the preview gives the first one of their figure.
        for (int i = 2; i < characters.Count; i++)
        {
            // `followers` starts with the third character, hence the shift by two: character index
            // 2 reads `followers[0]`, index 3 reads `followers[1]`. The source is picked by
            // figure, so a female character copies the girl's skin renderer and a male one the
            // boy's.
            var source = characters[i].Female ? girl!.Skin : boy!.Skin;
            carsParent.AddComponent(new Play.MatchMaterial { Source = source, Targets = new[] { followers[i - 2] } });
        }
        // The parent is switched off as a whole, which hides the first character too while leaving
        // its own active flag set. Showing the parent again therefore brings back whichever
        // character was last active.
        carsParent.SetActive(false);

        // ---- the menu's objects ----
        var menuObject = scene.Create("MenuManager");
        menuObject.AddComponent(new AudioSource { group = AudioGroup.Effects });
        var menu = menuObject.AddComponent(new MenuManager { buttonClickSound = MenuSounds.Click });
        var profile = scene.Create("Profile").AddComponent(new SaveDataScript());

        var canvas = UiKit.Canvas(scene);
        // These calls fix the places under the canvas: main panel first, selection second, levels
        // third, settings fourth, exit fifth, not-enough-coins sixth and no-video seventh. A new
        // panel must be created after `BuildNoVideoPanel`, or the seventh place goes to something
        // else.
        var main = BuildMainPanel(scene, canvas, menu, levelCount);
        var select = BuildPlayerSelection(scene, canvas, menu, profile, characters, carsParent, boy!, girl!, storedColour, skinsBoy, skinsGirl);
        var levels = BuildLevelSelection(scene, canvas, menu, levelCount);
        var settings = BuildSettings(scene, canvas, menu, profile);
        var exit = BuildExitPanel(scene, canvas, menu);
        var noCoins = BuildNotEnoughCoins(scene, canvas, select.Selection);
        var noVideo = BuildNoVideoPanel(scene, canvas, menu);
        var noReward = BuildNoRewardPanel(scene, canvas, menu, levels.GetComponent<LevelSelection>()!);
        // After the pop-ups, which keep their places among the canvas's children; drawn over the settings.
        var controls = ControlsPanelBuilder.Build(scene, canvas, Dim);
        // The settings panel is built before the controls, display and chat panels exist, so its
        // three buttons start with a click sound and get their opening action here. The lookup
        // goes by name: renaming `Window` or a button without changing these lines makes
        // `FindChild` come up empty and the build fail.
        settings.GameObject.FindChild("Window")!.FindChild("ControlsButton")!.GetComponent<Button>()!.OnClick(() => controls.GameObject.SetActive(true));
        var display = DisplayPanelBuilder.Build(scene, canvas, Dim);
        settings.GameObject.FindChild("Window")!.FindChild("DisplayButton")!.GetComponent<Button>()!.OnClick(() => display.GameObject.SetActive(true));
        var chatPage = ChatPagePanelBuilder.Build(scene, canvas, Dim);
        settings.GameObject.FindChild("Window")!.FindChild("ChatButton")!.GetComponent<Button>()!.OnClick(() => chatPage.GameObject.SetActive(true));
        var memories = MemoriesPanelBuilder.Build(scene, canvas, main, MemoryAlbum.LoadShots(scene.App.Log, new PropKit(scene).Kinds));
        menu.MemoriesPanel = memories.GameObject;
        scene.Create("LanguageReopen", canvas).AddComponent(new LanguageReopen { Settings = settings.GameObject });

        // Runs once these three panels have their children, since only children present at this
        // moment are moved. Anything added to a panel's top edge later has to allow for the banner
        // itself.
        foreach (var panel in new[] { main, select.Panel, levels }) MakeRoomForBanner(panel);
        MenuBackdrop.Build(scene, camera, sun, select.Panel, Night);

        // The button handlers are already bound to this `menu` object, and the fields are filled
        // in afterwards. That works because the handlers run on a press, by which time the
        // references are set.
        menu.MainMenuPanel = main;
        menu.PlayerSelectionPanel = select.Panel;
        menu.LevelSelectionPanel = levels;
        menu.SettingPanel = settings.GameObject;
        menu.ExitPanel = exit;
        // The main panel was created active, so it is switched off here once everything has been
        // wired. `Greeting` fills its text in `OnEnable`, so the greeting and totals are read
        // afresh when the panel is next shown.
        main.SetActive(false);

        // Each layer joins a panel, the action that leaves it, and the name or path of a control
        // inside it, relative to that panel. The list runs from the pages that open over the
        // settings, through the pop-ups, down to the main panel. Renaming a listed control in its
        // builder means changing the path here too.
        menuObject.AddComponent(new MenuNavigator
        {
            KeysTaken = () => controls.TakesKeys,
            Layers =
            {
                new(controls.GameObject, controls.OnClickClose, "Window/ForwardKey"),
                new(display.GameObject, display.OnClickClose, "Window/FullscreenToggle"),
                new(chatPage.GameObject, chatPage.OnClickClose, "Window/TypingSpeedDropdown"),
                new(noVideo, () => { menu.ButtonClickSound(); noVideo.SetActive(false); }, "Window/CloseButton"),
                new(noReward, () => { menu.ButtonClickSound(); noReward.SetActive(false); }, "Window/CloseButton"),
                new(noCoins, select.Selection.OnClickCloseNotEnoughCoins, "Window/OkButton"),
                new(exit, menu.OnClickCancelQuitButton, "Window/CancelButton"),
                new(settings.GameObject, settings.OnClickCloseButton, "Window/QualityDropdown"),
                new(select.Panel, menu.OnClickBackToMainMenuButton, "SelectButton,BuyButton"),
                new(levels, menu.OnClickBackToPlayerSelectionButton, "Level1"),
                new(memories.GameObject, memories.OnClickBack, MemoriesPanelBuilder.FirstTiles + ",NextButton"),
                new(main, menu.OnClickExitButton, "PlayButton"),
            },
        });
    }

    /// <summary>
    /// The menu shows a banner across the top of the screen, and the banner takes presses there, so
    /// whatever a panel pins to its top edge moves down below the strip; the panel's backdrop stays.
    /// </summary>
    private static void MakeRoomForBanner(GameObject panel)
    {
        var drop = new Vector2(0, AdScreen.BannerHeight);
        foreach (var child in panel.Children)
        {
            // An anchor of 0 in Y is the top edge and 1 is the bottom. Both must be 0 for a child
            // to count as pinned to the top, so the main panel's full-height column (0 to 1) and
            // the bottom bar (1 to 1) stay put.
            if (child.GetComponent<Widget>() is not { } w || w.AnchorMin.Y != 0 || w.AnchorMax.Y != 0) continue;
            // Both offsets move by the same amount, which shifts the child without changing its
            // height: the selection panel's top bar goes from 0..84 to
            // `BannerHeight`..`BannerHeight + 84`.
            w.OffsetMin += drop;
            w.OffsetMax += drop;
        }
    }

    // ---- main panel ----

    private static GameObject BuildMainPanel(Scene scene, GameObject canvas, MenuManager menu, int levelCount)
    {
        // See-through, so the street corner behind shows; a plate under the title and the buttons keeps them legible.
        var panel = UiKit.Screen(scene, canvas, "MainMenuPanel", Color.Clear, active: true);
        // Created as a box 480 wide at the top centre, then stretched: the anchors span the full
        // height and the offsets keep 240 to each side of the centre, so the column fits a window
        // of any height.
        var column = UiKit.Box(scene, panel, "Column", 0.5f, 0f, 0, 0, 480, 0, Plum.WithAlpha(0.82f), radius: 0);
        column.AnchorMax = new Vector2(0.5f, 1f);
        column.OffsetMin = new Vector2(-240, 0);
        column.OffsetMax = new Vector2(240, 0);
        UiKit.Label(scene, panel, "Title", "Rendezvous", 0.5f, 0f, 0, 70, 900, 100, size: 84, bold: true, color: Color.FromHex("ffb3c8"));
        UiKit.Label(scene, panel, "Tagline", Strings.Get("menu.tagline"), 0.5f, 0f, 0, 150, 900, 40, size: 26, color: Soft);
        var greeting = UiKit.Label(scene, panel, "Greeting", "", 0.5f, 0f, 0, 200, 900, 34, size: 22, color: Gold);
        // The stars, coins and memories stand over the backdrop's sky, so they get a plate of their own.
        UiKit.Box(scene, panel, "SummaryPlate", 1f, 0f, -18, 22, 390, 88, Plum.WithAlpha(0.82f), radius: 14).BlocksPointer = false;
        var summary = UiKit.Label(scene, panel, "Summary", "", 1f, 0f, -30, 30, 360, 40, size: 24, align: TextAlign.Right, color: Gold);
        // The fields are set in the initialiser, before the component joins the active panel, so
        // `OnEnable` finds its labels in place whenever it first runs.
        panel.AddComponent(new Greeting { Target = greeting, Summary = summary, LevelCount = levelCount });

        // Five buttons between the greeting and the store's notice at the foot, which must stay clear.
        float y = 240;
        UiKit.Button(scene, panel, "PlayButton", Strings.Get("menu.play"), 0.5f, 0f, 0, y, 340, 68, menu.OnClickPlayButton, UiKit.Accent, labelSize: 32);
        UiKit.Button(scene, panel, "SettingButton", Strings.Get("menu.settings"), 0.5f, 0f, 0, y += 80, 340, 58, menu.OnClickSettingButton, UiKit.AccentDark, labelSize: 26);
        UiKit.Button(scene, panel, "MemoriesButton", Strings.Get("menu.memories"), 0.5f, 0f, 0, y += 68, 340, 58, menu.OnClickMemoriesButton, UiKit.AccentDark, labelSize: 26);
        var memories = UiKit.Label(scene, panel, "MemoriesCounter", "", 1f, 0f, -30, 70, 360, 34, size: 22, align: TextAlign.Right, color: Gold);
        panel.AddComponent(new MemoriesCounter { Target = memories });
        var extras = UiKit.Button(scene, panel, "ExtrasButton", Strings.Get("menu.extras"), 0.5f, 0f, 0, y += 68, 340, 58, menu.OnClickExtrasButton, UiKit.AccentDark, labelSize: 26);
        // The extras button is created either way and hidden when its scene is not registered. `y`
        // moves on only when it shows, so the quit button lands at 524 below it, or at 456 in its
        // place, and no gap is left.
        bool hasExtras = scene.App.Scenes.IsRegistered(MenuManager.ExtrasScene);
        extras.GameObject.SetActive(hasExtras);
        if (hasExtras) y += 68;
        UiKit.Button(scene, panel, "ExitButton", Strings.Get("menu.quit"), 0.5f, 0f, 0, y, 340, 58, menu.OnClickExitButton, UiKit.Muted, labelSize: 26);

        UiKit.Button(scene, panel, "RateButton", Strings.Get("menu.rate"), 0f, 1f, 30, -30, 200, 54, menu.OnClickRateNowButton, UiKit.Muted, labelSize: 22);
        UiKit.Button(scene, panel, "MoreGamesButton", Strings.Get("menu.moreGames"), 1f, 1f, -30, -30, 200, 54, menu.OnClickMoreGamesButton, UiKit.Muted, labelSize: 22);
        StoreNotice.Add(scene, panel, y: -96);
        var keysHint = UiKit.Label(scene, panel, "KeysHint", Strings.Get("menu.keysHint"), 0.5f, 1f, 0, -40, 700, 30, size: 18, color: Soft);
        keysHint.GameObject.AddComponent(new Play.InputHint { Text = keysHint, Keys = keysHint.Content, Pad = Strings.Get("menu.padHint") });
        return panel;
    }

    // ---- character selection ----

    private sealed record SelectionParts(GameObject Panel, PlayerSelection Selection);

    /// <summary>
    /// Returns the `PlayerSelection` along with the panel because the not-enough-coins pop-up needs
    /// it for its close button. `storedColour` counts from 0, and the skin arrays must be the ones
    /// the characters on the stage were built from.
    /// </summary>
    private static SelectionParts BuildPlayerSelection(Scene scene, GameObject canvas, MenuManager menu, SaveDataScript profile,
        IReadOnlyList<CharacterData> characters, GameObject carsParent, Figures.Person boy, Figures.Person girl, int storedColour,
        Material[] skinsBoy, Material[] skinsGirl)
    {
        // The middle stays clear: the characters on the stage show through it.
        var panel = UiKit.Group(scene, canvas, "PlayerSelectionPanel", active: false);
        Bar(scene, panel, "TopBar", top: true, 84);
        UiKit.Label(scene, panel, "Title", Strings.Get("select.title"), 0.5f, 0f, 0, 12, 700, 60, size: 38, bold: true);
        UiKit.Button(scene, panel, "BackButton", Strings.Get("common.back"), 0f, 0f, 20, 16, 150, 52, menu.OnClickBackToMainMenuButton, UiKit.Muted, labelSize: 22);
        UiKit.Label(scene, panel, "CoinsIcon", "●", 1f, 0f, -150, 17, 40, 50, size: 32, color: Gold);
        var coins = UiKit.Label(scene, panel, "Coins", "0", 1f, 0f, -24, 17, 110, 50, size: 30, align: TextAlign.Left, color: Gold, bold: true);

        // Prices and names are parallel arrays in the order of `characters`, which is also the
        // order in which the figures were created under `carsParent`, so one index serves for all
        // three. Translation keys count from 1: the first character looks up `character.1.name`
        // and falls back on the name in its data.
        var selection = panel.AddComponent(new PlayerSelection
        {
            carsParent = carsParent,
            CarPrice = characters.Select(c => c.Price).ToArray(),
            CarNames = characters.Select((c, i) => Strings.Or($"character.{i + 1}.name", c.Name)).ToArray(),
            Coins = coins,
        });
        var change = panel.AddComponent(new PlayerSelectionColorChangeScript
        {
            BoyBodyColor = skinsBoy,
            GirlBodyColor = skinsGirl,
            Boyrend = boy.Skin,
            Girlrend = girl.Skin,
            GirlLegRend = girl.Root.FindChild("LegL")!.GetComponent<MeshRenderer>()!,
        });

        UiKit.Button(scene, panel, "PrevButton", "◀", 0.5f, 0.5f, -250, -40, 84, 84, () => selection.OnClickChangeCar(-1), UiKit.AccentDark, labelSize: 36);
        UiKit.Button(scene, panel, "NextButton", "▶", 0.5f, 0.5f, 250, -40, 84, 84, () => selection.OnClickChangeCar(1), UiKit.AccentDark, labelSize: 36);
        selection.PriceText = UiKit.Label(scene, panel, "CharacterCaption", "", 0.5f, 1f, 0, -196, 600, 44, size: 30, bold: true);

        Bar(scene, panel, "BottomBar", top: false, 172);

        // Colours: each swatch carries a dimming veil; the chosen colour's veil is lifted.
        UiKit.Label(scene, panel, "ColourLabel", Strings.Get("select.colour"), 0.5f, 1f, -470, -130, 120, 40, size: 24, align: TextAlign.Left);
        var veils = new GameObject[ColourCount];
        var rings = new GameObject[ColourCount];
        var tones = Palette.SkinTones("Swatch");
        for (int i = 0; i < ColourCount; i++)
        {
            // A copy made in each round. The `for` variable is shared by all the lambdas, so
            // capturing `i` itself would make every swatch report `ColourCount` when pressed.
            int index = i;
            // Swatches are 62 apart and 52 wide, leaving 10 between them: their positions run
            // -355, -293, -231, -169, -107. The handler saves the choice through `profile` and
            // then recolours the figures through `change`, both with the index counted from 0.
            var swatch = UiKit.Button(scene, panel, "Colour" + (i + 1), "", 0.5f, 1f, -355 + i * 62, -130, 52, 52, () =>
            {
                menu.ButtonClickSound();
                profile.PlayerColorSelectFunction(index);
                change.BodyColorChangeFunction(index);
            }, tones[i].Color);
            swatch.CornerRadius = 26;
            swatch.Outline = Color.White;
            var veil = scene.Create("Veil", swatch.GameObject);
            veil.AddComponent(new Image { Color = new Color(0.05f, 0.04f, 0.1f, 0.5f), CornerRadius = 26 }).Fill();
            // Veil and ring start as opposites: with a stored colour of 3, `storedColour` is 2, so
            // the third swatch has no veil and shows its ring, while the other four are veiled and
            // ringless.
            veil.SetActive(i != storedColour);
            veils[i] = veil;
            var ring = scene.Create("Ring", swatch.GameObject);
            // The negative margin lets the ring stand 7 outside the swatch, and its corner radius
            // grows by the same 7 (26 + 7 = 33) to stay concentric with the round button.
            ring.AddComponent(new Image { Color = Color.Clear, Outline = Gold, OutlineWidth = 4, CornerRadius = 33 }).Fill(-7);
            ring.SetActive(i == storedColour);
            rings[i] = ring;
        }
        // Despite the field's name, it receives the veils and not the buttons, in swatch order, so
        // switching an entry off marks that colour as chosen.
        profile.ColorSelectButton = veils;
        change.Rings = rings;

        UiKit.Label(scene, panel, "NameLabel", Strings.Get("select.name"), 0.5f, 1f, 110, -130, 100, 40, size: 24, align: TextAlign.Left);
        // The keyboard component comes first because the field's handler calls it; its text label
        // follows, since that label is a child of the field. The label starts with the stored name
        // and does not wrap, keeping the name on one line inside the field.
        var keyboard = panel.AddComponent(new KeyBoardScript());
        var field = UiKit.Button(scene, panel, "NameField", "", 0.5f, 1f, 345, -130, 330, 54, () =>
        {
            menu.ButtonClickSound();
            keyboard.OpenKeyBoard();
        }, new Color(1, 1, 1, 0.12f));
        field.Outline = new Color(1, 1, 1, 0.6f);
        string stored = scene.App.Store.GetString(SaveDataScript.PlayerNameKey);
        keyboard.TextDisplayT = UiKit.Label(scene, field.GameObject, "NameText", stored, 0.5f, 0.5f, 0, 0, 316, 50, size: 24);
        keyboard.TextDisplayT.Wrap = false;

        var buy = UiKit.Button(scene, panel, "BuyButton", Strings.Get("select.buy"), 0.5f, 1f, 0, -50, 260, 60, selection.OnClickBuyCar, Gold, labelSize: 26);
        buy.LabelColor = Color.FromHex("2b2140");
        selection.buy = buy.GameObject;
        // Saving comes before `OnClickSelectButton`, so the player's data is already stored when
        // the menu moves on.
        var select = UiKit.Button(scene, panel, "SelectButton", Strings.Get("select.select"), 0.5f, 1f, 470, -50, 260, 60, () =>
        {
            profile.PlayerStartDataSaveFunction();
            menu.OnClickSelectButton();
        }, UiKit.Accent, labelSize: 26);
        selection.play = select.GameObject;
        UiKit.Button(scene, panel, "CancelButton", Strings.Get("common.cancel"), 0.5f, 1f, -470, -50, 200, 60, menu.OnClickBackToMainMenuButton, UiKit.Muted, labelSize: 24);
        return new SelectionParts(panel, selection);
    }

    /// <summary>A strip across the top or the bottom of the screen, however wide the window is.</summary>
    private static void Bar(Scene scene, GameObject parent, string name, bool top, float height)
    {
        var go = scene.Create(name, parent);
        var image = go.AddComponent(new Image { Color = UiKit.PanelColor, BlocksPointer = true });
        image.AnchorMin = new Vector2(0, top ? 0 : 1);
        image.AnchorMax = new Vector2(1, top ? 0 : 1);
        image.OffsetMin = new Vector2(0, top ? 0 : -height);
        image.OffsetMax = new Vector2(0, top ? height : 0);
    }

    // ---- level selection ----

    private static GameObject BuildLevelSelection(Scene scene, GameObject canvas, MenuManager menu, int levelCount)
    {
        var panel = UiKit.Screen(scene, canvas, "LevelSelectionPanel", Plum);
        UiKit.Label(scene, panel, "Title", Strings.Get("days.title"), 0.5f, 0f, 0, 20, 700, 60, size: 42, bold: true);
        // The positions given to the buttons already match the row: the first starts at 24 and is
        // 150 wide, and a gap of 16 puts the second at 190.
        UiKit.Row(scene, 0f, 24, 16,
            UiKit.Button(scene, panel, "BackButton", Strings.Get("common.back"), 0f, 0f, 24, 24, 150, 52, menu.OnClickBackToPlayerSelectionButton, UiKit.Muted, labelSize: 22),
            UiKit.Button(scene, panel, "CharactersButton", Strings.Get("days.characters"), 0f, 0f, 190, 24, 180, 52, menu.OnClickCharactersButton, UiKit.AccentDark, labelSize: 22));
        var selection = panel.AddComponent(new LevelSelection());
        UiKit.Label(scene, panel, "CoinsIcon", "●", 1f, 0f, -380, 25, 40, 50, size: 32, color: Gold);
        var coins = UiKit.Label(scene, panel, "Coins", "0", 1f, 0f, -250, 25, 110, 50, size: 30, align: TextAlign.Left, color: Gold, bold: true);
        // Here a `CoinsLabel` keeps the number current, whereas the selection panel hands its coin
        // label to `PlayerSelection`.
        panel.AddComponent(new CoinsLabel { Target = coins });
        var getCoins = UiKit.Button(scene, panel, "GetCoinsButton", Strings.Get("days.getCoins"), 1f, 0f, -24, 24, 210, 52, selection.OnClickGetCoins, Gold, labelSize: 22);
        getCoins.LabelColor = Color.FromHex("2b2140");

        const int columns = 5;
        const float w = 176, h = 98, gapX = 22, gapY = 16;
        var buttons = new Button[levelCount];
        for (int i = 0; i < levelCount; i++)
        {
            // Levels count from 1 and the array from 0. Being declared inside the loop, `level` is
            // a fresh variable in each round, so each button's handler keeps its own number.
            int level = i + 1;
            int col = i % columns, row = i / columns;
            // Columns are spread evenly about the centre, 198 apart: -396, -198, 0, 198, 396. Day
            // 7 has `i` = 6, so column 1 and row 1, which puts it at x = -198 and y = 124 + 114 =
            // 238.
            float x = (col - (columns - 1) / 2f) * (w + gapX);
            float y = 124 + row * (h + gapY);
            var b = UiKit.Button(scene, panel, LevelStars.ButtonName(level), "", 0.5f, 0f, x, y, w, h, () => selection.OnSelectLevel(level), UiKit.AccentDark);
            UiKit.Label(scene, b.GameObject, "Number", Strings.Format("days.day", level), 0.5f, 0f, 0, 14, w, 40, size: 28, bold: true);
            // The hollow stars are created first and the gold ones afterwards at the same spots,
            // so a gold star covers its hollow one and hiding it uncovers the outline again.
            var empty = scene.Create("StarsBack", b.GameObject);
            empty.AddComponent<Widget>().Fill();
            for (int s = 0; s < 3; s++)
                UiKit.Label(scene, empty, "Empty" + (s + 1), "☆", 0.5f, 1f, (s - 1) * 32f, -12, 32, 34, size: 28, color: new Color(1, 1, 1, 0.35f));
            var stars = scene.Create("Stars", b.GameObject);
            stars.AddComponent<Widget>().Fill();
            for (int s = 0; s < 3; s++)
                UiKit.Label(scene, stars, "Star" + (s + 1), "★", 0.5f, 1f, (s - 1) * 32f, -12, 32, 34, size: 28, color: Gold);
            stars.AddComponent(new LevelsStarHandler());
            // The padlock takes the stars' half of the button, so the day's number still reads.
            var lockMark = scene.Create(LevelSelection.LockName, b.GameObject);
            var veil = lockMark.AddComponent(new Image { Color = new Color(0.1f, 0.08f, 0.16f, 0.9f), CornerRadius = 16 });
            // Pinned to the button's bottom edge across its full width, reaching `LockHeight`
            // upwards.
            veil.AnchorMin = new Vector2(0, 1);
            veil.AnchorMax = new Vector2(1, 1);
            veil.OffsetMin = new Vector2(0, -LockHeight);
            veil.OffsetMax = Vector2.Zero;
            UiKit.Label(scene, lockMark, "Padlock", "🔒", 0.5f, 0.5f, 0, 0, 44, 44, size: 30);
            buttons[i] = b;
        }
        // The same array goes to `LevelSelection` and to `LockedLevelHint`, with level n at index
        // n - 1.
        selection.Levels = buttons;
        var lockedHint = UiKit.Label(scene, panel, "LockedHint", "", 0.5f, 1f, 0, -80, 900, 34, size: 22, color: Gold);
        lockedHint.GameObject.SetActive(false);
        panel.AddComponent(new LockedLevelHint
        {
            LevelButtons = buttons,
            Hint = lockedHint,
        });
        UiKit.Label(scene, panel, "StarsHint", Strings.Get("days.starsHint"), 0.5f, 1f, 0, -40, 900, 36, size: 22, color: Soft);
        return panel;
    }

    // ---- settings ----

    private static Settings BuildSettings(Scene scene, GameObject canvas, MenuManager menu, SaveDataScript profile)
    {
        var panel = UiKit.Screen(scene, canvas, "SettingPanel", Dim);
        var boxImage = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, 600, 600, Color.FromHex("2e2748"), 20);
        var box = boxImage.GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("menu.settings"), 0.5f, 0f, 0, 26, 400, 60, size: 40, bold: true);
        UiKit.Label(scene, box, "Version", $"{RendezvousGame.Title} {RendezvousGame.Version}", 0.5f, 0f, 0, 80, 400, 30, size: 16,
            color: new Color(1, 1, 1, 0.55f));
        // Created before the controls so that their handlers can be bound to it; the dropdowns,
        // toggles and notice are then stored on it as they are made.
        var settings = panel.AddComponent(new Settings());
        UiKit.Button(scene, box, "CloseButton", "✗", 1f, 0f, -20, 20, 52, 52, settings.OnClickCloseButton, UiKit.Muted, labelSize: 26);

        UiKit.Label(scene, box, "QualityLabel", Strings.Get("settings.graphics"), 0f, 0f, 60, 120, 200, 54, size: 26, align: TextAlign.Left);
        var dropGo = scene.Create("QualityDropdown", box);
        var dropdown = dropGo.AddComponent(new Dropdown { Color = UiKit.AccentDark, CornerRadius = 12, LabelSize = 24 });
        // Entry i stands for quality level i + 1: every level, lowest first, by name.
        var names = scene.App.Services.QualityNames;
        for (int i = 0; i < names.Count; i++) dropdown.Options.Add(Strings.Or("quality." + names[i], names[i]));
        dropdown.At(1f, 0f, -60, 120, 260, 54);
        // The event's value is dropped, since `OnChangeQuality` takes no argument; the settings
        // object gets at the dropdown through `qualityDropdown`. The language dropdown below works
        // the same way.
        dropdown.ValueChanged += _ => { menu.ButtonClickSound(); settings.OnChangeQuality(); };
        settings.qualityDropdown = dropdown;

        UiKit.Label(scene, box, "LanguageLabel", Strings.Get("display.language"), 0f, 0f, 60, 184, 200, 54, size: 26, align: TextAlign.Left);
        var language = scene.Create("LanguageDropdown", box).AddComponent(new Dropdown { Color = UiKit.AccentDark, CornerRadius = 12, LabelSize = 24 });
        // Options follow the order of `Strings.Languages`, so an entry's index is also the
        // language's index in that list.
        language.Options.AddRange(Strings.Languages.Select(l => l.Name));
        language.At(1f, 0f, -60, 184, 260, 54);
        language.ValueChanged += _ => { menu.ButtonClickSound(); settings.OnChangeLanguage(); };
        settings.languageDropdown = language;

        settings.soundToggle = ToggleRow(scene, box, "SoundToggle", Strings.Get("settings.sound"), 252, settings.OnChangeSound, menu);
        settings.musicToggle = ToggleRow(scene, box, "MusicToggle", Strings.Get("settings.music"), 320, settings.OnChangeMusic, menu);

        // The component has to exist before the button that calls it, and it needs the button in
        // turn, so the reference back is set once the button is made.
        var erase = panel.AddComponent(new EraseProgress { Profile = profile });
        erase.Button = UiKit.Button(scene, box, "EraseButton", EraseProgress.Idle, 0.5f, 0f, -75, 396, 330, 50, erase.OnClickErase, Color.FromHex("8a3a4a"), labelSize: 20);
        var chat = UiKit.Button(scene, box, "ChatButton", Strings.Get("settings.chat"), 0.5f, 0f, 170, 396, 140, 50, menu.ButtonClickSound, UiKit.AccentDark, labelSize: 20);

        var privacy = UiKit.Button(scene, box, "PrivacyButton", Strings.Get("settings.privacy"), 0.5f, 0f, -195, 480, 170, 56, () =>
        {
            menu.ButtonClickSound();
            settings.OnClickPrivacyPolicy();
        }, UiKit.Muted, labelSize: 20);
        var controls = UiKit.Button(scene, box, "ControlsButton", Strings.Get("settings.controls"), 0.5f, 0f, -43, 480, 100, 56, menu.ButtonClickSound, UiKit.AccentDark, labelSize: 20);
        var display = UiKit.Button(scene, box, "DisplayButton", Strings.Get("settings.display"), 0.5f, 0f, 73, 480, 100, 56, menu.ButtonClickSound, UiKit.AccentDark, labelSize: 20);
        var done = UiKit.Button(scene, box, "DoneButton", Strings.Get("common.done"), 0.5f, 0f, 210, 480, 140, 56, settings.OnClickCloseButton, UiKit.Accent, labelSize: 24);
        // At a larger text size the rows take the room their labels need, and the box widens to hold them.
        float rows = MathF.Max(UiKit.Row(scene, 0.5f, 0, 10, erase.Button, chat), UiKit.Row(scene, 0.5f, 0, 50f / 3, privacy, controls, display, done));
        boxImage.At(0.5f, 0.5f, 0, 0, MathF.Max(600, rows + 40), 600);
        // Sits between the bottom buttons, which end at 536, and the box's lower edge at 600. It
        // stays hidden and empty until the settings object has a failure to report.
        settings.openFailedNotice = UiKit.Label(scene, box, "OpenFailedNotice", "", 0.5f, 0f, 0, 548, 560, 44, size: 16, color: Color.FromHex("ffb070"));
        settings.openFailedNotice.Wrap = true;
        settings.openFailedNotice.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>
    /// `changed` is called without the new value, so the caller must store the returned toggle on
    /// the settings object, as both uses do.
    /// </summary>
    private static Toggle ToggleRow(Scene scene, GameObject box, string name, string label, float y, Action changed, MenuManager menu)
    {
        var go = scene.Create(name, box);
        var toggle = go.AddComponent(new Toggle { Label = label, LabelSize = 26, Color = new Color(1, 1, 1, 0.08f), CornerRadius = 12 });
        toggle.At(0.5f, 0f, 0, y, 480, 60);
        toggle.ValueChanged += _ =>
        {
            // The click comes after the change, so switching sound on is heard and switching it off is not.
            changed();
            menu.ButtonClickSound();
        };
        return toggle;
    }

    // ---- pop-ups ----

    private static GameObject BuildExitPanel(Scene scene, GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Screen(scene, canvas, "ExitPanel", Night);
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, 560, 280, Color.FromHex("2e2748"), 20).GameObject;
        UiKit.Label(scene, box, "Question", Strings.Get("exit.question"), 0.5f, 0f, 0, 50, 500, 60, size: 32, bold: true);
        UiKit.Label(scene, box, "Reassure", Strings.Get("exit.reassure"), 0.5f, 0f, 0, 108, 500, 36, size: 22, color: Soft);
        UiKit.Button(scene, box, "CancelButton", Strings.Get("exit.stay"), 0.5f, 1f, -120, -40, 200, 60, menu.OnClickCancelQuitButton, UiKit.AccentDark, labelSize: 26);
        UiKit.Button(scene, box, "QuitButton", Strings.Get("menu.quit"), 0.5f, 1f, 120, -40, 200, 60, menu.OnClickQuitButton, UiKit.Accent, labelSize: 26);
        return panel;
    }

    private static GameObject BuildNotEnoughCoins(Scene scene, GameObject canvas, PlayerSelection selection)
    {
        var panel = UiKit.Screen(scene, canvas, "NotEnoughCoins", Dim);
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, 560, 260, Color.FromHex("2e2748"), 20).GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("coins.notEnough"), 0.5f, 0f, 0, 60, 500, 50, size: 32, bold: true, color: Gold);
        UiKit.Label(scene, box, "Text", Strings.Get("coins.watch"), 0.5f, 0f, 0, 120, 480, 60, size: 22);
        UiKit.Button(scene, box, "OkButton", Strings.Get("common.ok"), 0.5f, 1f, 0, -30, 200, 56, selection.OnClickCloseNotEnoughCoins, UiKit.Accent, labelSize: 24);
        // Gives the selection its pop-up to show; the selection's own method also closes it,
        // through the OK button.
        selection.notenoughcoins = panel;
        return panel;
    }

    private static GameObject BuildNoVideoPanel(Scene scene, GameObject canvas, MenuManager menu)
    {
        var panel = UiKit.Screen(scene, canvas, "NoVideoPanel", Dim);
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, 560, 260, Color.FromHex("2e2748"), 20).GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("coins.noVideo"), 0.5f, 0f, 0, 60, 500, 50, size: 32, bold: true, color: Gold);
        UiKit.Label(scene, box, "Text", Strings.Get("coins.noVideoText"), 0.5f, 0f, 0, 120, 480, 60, size: 22);
        UiKit.Button(scene, box, "CloseButton", Strings.Get("common.ok"), 0.5f, 1f, 0, -30, 200, 56, () =>
        {
            menu.ButtonClickSound();
            panel.SetActive(false);
        }, UiKit.Accent, labelSize: 24);
        return panel;
    }

    /// <summary>After the no-video panel, which the ad manager finds by its place among the canvas's children.</summary>
    private static GameObject BuildNoRewardPanel(Scene scene, GameObject canvas, MenuManager menu, LevelSelection levels)
    {
        var panel = UiKit.Screen(scene, canvas, "NoRewardPanel", Dim);
        var box = UiKit.Box(scene, panel, "Window", 0.5f, 0.5f, 0, 0, 560, 290, Color.FromHex("2e2748"), 20).GameObject;
        UiKit.Label(scene, box, "Title", Strings.Get("coins.noReward"), 0.5f, 0f, 0, 50, 500, 50, size: 32, bold: true, color: Gold);
        // Left blank because the wording is supplied through `levels.NoRewardText`. It wraps, and
        // has 72 of height where the no-video text has 60, which the taller window makes room for.
        var text = UiKit.Label(scene, box, "Text", "", 0.5f, 0f, 0, 112, 480, 72, size: 22);
        text.Wrap = true;
        UiKit.Button(scene, box, "CloseButton", Strings.Get("common.ok"), 0.5f, 1f, 0, -30, 200, 56, () =>
        {
            menu.ButtonClickSound();
            panel.SetActive(false);
        }, UiKit.Accent, labelSize: 24);
        panel.SetActive(false);
        levels.NoRewardPanel = panel;
        levels.NoRewardText = text;
        return panel;
    }

    /// <summary>Turns a character slowly on the stage, so the whole outfit can be seen.</summary>
    private sealed class Turntable : Component
    {
        /// <summary>
        /// A sine swing, not a full turn: the yaw runs between -25 and 25 and back in about 10.5
        /// seconds (2π / 0.6). The angle depends on the clock alone, so a character switched in
        /// takes up the same pose the previous one had.
        /// </summary>
        protected override void Update() =>
            GameObject.LocalRotation = GameObject.YawRotation(MathF.Sin((float)Time.PreciseTime * 0.6f) * 25f);
    }
}

/// <summary>Greets a returning player by the name they gave, each time the main panel comes back.</summary>
public sealed class Greeting : Component
{
    public Text Target = null!;
    /// <summary>Stars won of all there are, and the coins.</summary>
    public Text? Summary;
    public int LevelCount = GameNumbers.LevelCount;

    /// <summary>
    /// Without a stored name the greeting is blank, and without a `Summary` label the stars are not
    /// counted. Each level's stars are clamped before adding, so a stored -1 counts as 0 and the
    /// sum cannot pass the total shown beside it.
    /// </summary>
    protected override void OnEnable()
    {
        string name = Store.GetString(SaveDataScript.PlayerNameKey);
        Target.Content = name.Length > 0 ? Strings.Format("menu.welcome", name) : "";
        if (Summary is null) return;
        int stars = 0;
        for (int level = 1; level <= LevelCount; level++) stars += Math.Clamp(Store.GetInt(LevelStars.Key(level)), 0, GameNumbers.MaxStars);
        Summary.Content = $"★ {stars} / {LevelCount * GameNumbers.MaxStars}    ● {Preferences.Instance.Score}";
    }
}

/// <summary>Shows the player's coins, rebuilt only when they change.</summary>
public sealed class CoinsLabel : Component
{
    public Text Target = null!;
    /// <summary>
    /// A starting value no ordinary score has, so the first update writes the label even when the
    /// player has 0 coins.
    /// </summary>
    private int _shown = int.MinValue;

    /// <summary>
    /// Compares the score on each update, so code that changes the coins need not notify the label,
    /// and the string is formatted only after a change.
    /// </summary>
    protected override void Update()
    {
        int score = Preferences.Instance.Score;
        if (score == _shown) return;
        _shown = score;
        Target.Content = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
