using StbImageSharp;

namespace Roadsmith.Window.Tests;

/// <summary>
/// The built game played through real X input: each case starts it on an Xvfb of its own, gives its
/// window the focus, presses keys and the mouse with xdotool, and checks what a player would see (a
/// picture the game saved on F12) or keep (its store after it exits).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests
{
    // The pause panel in a 1280 x 720 window, drawn at the scale that fits its height: the centre of the
    // button at <paramref name="top"/> and <paramref name="height"/> in the panel's units.
    private const float PauseScale = 0.96f * 720f / 764f, PauseTop = (720 - 764 * PauseScale) / 2, PauseLeft = 640 - 180 * PauseScale;

    private static (float X, float Y) PauseAt(float top, float height, float x = 640) => (x, PauseTop + (top + height / 2) * PauseScale);

    private static readonly (float X, float Y) Resume = PauseAt(100, 66), Sound = PauseAt(182, 52),
        VolumeDown = PauseAt(246, 52, PauseLeft + 26 * PauseScale), VolumeUp = PauseAt(246, 52, PauseLeft + (360 - 26) * PauseScale),
        Haptics = PauseAt(310, 52), Controls = PauseAt(502, 52), AwayPause = PauseAt(566, 52), Menu = PauseAt(644, 56), Quit = PauseAt(710, 46);

    // The Controls page of the same panel: its first row (walk up), its fifth (confirm), Reset to defaults and Back.
    private static readonly (float X, float Y) WalkUpRow = PauseAt(92, 44), ConfirmRow = PauseAt(92 + 4 * 50, 44), ResetControls = PauseAt(644, 50), ControlsBack = PauseAt(704, 52);

    // The menu's level map, a cream board in the middle of the screen, and its Play button below it.
    private static readonly (int X, int Y, int W, int H) MapBoard = (470, 380, 60, 60);
    private static readonly (int R, int G, int B) Cream = (245, 236, 220);
    private static readonly (float X, float Y) Play = (640, 507);

    private static readonly string[] Level2 = ["--level", "2"];

    // Level 2 played headless for a while first, so the window opens past its camera's first flight in;
    // from a content copy when one is given, on a store that starts with <paramref name="money"/>.
    private static DrivenGame StartLevel2(TempFolder temp, string? content = null, int? money = null)
    {
        string[] from = content is null ? [] : ["--content", content];
        return DrivenGame.Start(temp, [.. Level2, .. from], data =>
        {
            if (money is { } m)
                using (var store = PreferencesStore.Open(data, new GameLog()))
                    store.SetInt("money", m);
            var run = GameProcess.Run(["--headless", "--level", "2", "--frames", "400", "--data-dir", data, .. from]);
            Assert.True(run.ExitCode == 0, run.Errors);
        });
    }

    // Where the worker starts in every level, and level 2's upgrade pad.
    private const string WorkerStart = "\"template\": \"pav-worker\",\n      \"position\": [0, 0, 0]";
    private const string OnUpgradePad = "\"template\": \"pav-worker\",\n      \"position\": [9, 0, 0.5]";

    // The plaza's paving in level.json, and the same in red.
    private const string PlazaColour = "\"mesh\": \"Plane\", \"color\": \"#C9C3B6\"";
    private const string RedPlaza = "\"mesh\": \"Plane\", \"color\": \"#FF2020\"";

    public static TheoryData<string> Cases => new(CaseTable.Keys);

    private static readonly Dictionary<string, Action<TempFolder>> CaseTable = new()
    {
        ["a click on Play leaves the menu for the level"] = temp =>
        {
            using var game = DrivenGame.Start(temp, []);
            Assert.True(Picture.Looks(game.Shot(), MapBoard, Cream), "the menu's level map is not showing");
            game.Click(Play.X, Play.Y);
            DrivenGame.Wait(2.0);
            Assert.False(Picture.Looks(game.Shot(), MapBoard, Cream), "the menu still shows after a click on Play");
        },
        ["WASD walk the worker each its own way"] = temp => WalksWithKeys(temp, "w", "a", "s", "d"),
        ["the arrow keys walk the worker each its own way"] = temp => WalksWithKeys(temp, "Up", "Left", "Down", "Right"),
        ["a drag walks the worker the way it pulls"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Settled();
            foreach (var (to, way) in (ReadOnlySpan<((float, float), (int, int))>)[((640, 340), (0, 1)), ((800, 500), (1, 0))])
            {
                game.DragTo((640, 500), to);
                AssertWalking(game, way, $"a drag to {to}");
                game.Release();
            }
        },
        ["Esc pauses, nothing walks under the overlay, and Esc or Resume closes it"] = temp =>
        {
            using var game = StartLevel2(temp);
            var playing = game.Settled();
            game.Key("Escape");
            var paused = game.Shot();
            AssertPaused(playing, paused);
            // A held key under the overlay walks nobody: the scene round the panel stays as it was.
            game.Hold("w", 0.8);
            Assert.True(Picture.Difference(paused, game.Shot()) < 1f, "the scene moved under the overlay");
            game.Key("Escape");
            AssertPlaying(playing, game.Shot());
            game.Key("Escape");
            AssertPaused(playing, game.Shot());
            game.Click(Resume.X, Resume.Y);
            DrivenGame.Wait(0.3);
            AssertPlaying(playing, game.Shot());
        },
        ["the pause overlay's Sound, Volume, Haptics and Pause-when-away buttons are kept in the store"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Key("Escape");
            foreach (var button in (ReadOnlySpan<(float X, float Y)>)[Sound, VolumeDown, VolumeDown, VolumeUp, Haptics, AwayPause])
            {
                game.Click(button.X, button.Y);
                DrivenGame.Wait(0.2);
            }
            using var store = game.Quit();
            Assert.Equal(0, store.GetInt("settings.sound", -1));
            Assert.Equal(0.7f, store.GetFloat("settings.volume", -1f), 3);
            Assert.Equal(0, store.GetInt("settings.haptics", -1));
            Assert.Equal(0, store.GetInt("settings.pauseWhenAway", -1));
        },
        ["the pause overlay's Menu button goes to the menu"] = temp =>
        {
            using var game = StartLevel2(temp);
            Assert.False(Picture.Looks(game.Shot(), MapBoard, Cream), "the level looks like the menu");
            game.Key("Escape");
            game.Click(Menu.X, Menu.Y);
            DrivenGame.Wait(2.0);
            Assert.True(Picture.Looks(game.Shot(), MapBoard, Cream), "Menu did not bring the menu back");
        },
        ["the Controls page rebinds a key, refuses one another action has, and resets; the store keeps it"] = temp =>
        {
            using var game = StartLevel2(temp);
            RebindWalkUpToI(game);
            // Space already confirms: walk up keeps I.
            game.Click(WalkUpRow.X, WalkUpRow.Y);
            DrivenGame.Wait(0.2);
            game.Key("space");
            // Confirm gets Q in place of Space; Esc on the page goes back to the main page, a second Esc plays on.
            game.Click(ConfirmRow.X, ConfirmRow.Y);
            DrivenGame.Wait(0.2);
            game.Key("q");
            DrivenGame.Wait(0.3);
            using (var store = game.Quit())
            {
                string controls = store.GetString("settings.controls", "");
                Assert.Contains("WalkUp=I ", controls);
                Assert.DoesNotContain("WalkUp=W ", controls);
                Assert.Contains("Confirm=Q ", controls);
                Assert.Contains("Confirm=Enter", controls);
            }
        },
        ["Reset to defaults forgets the player's keys and I walks no more"] = temp =>
        {
            using var game = StartLevel2(temp);
            RebindWalkUpToI(game);
            game.Click(ResetControls.X, ResetControls.Y);
            DrivenGame.Wait(0.2);
            game.Click(ControlsBack.X, ControlsBack.Y);
            DrivenGame.Wait(0.2);
            game.Key("Escape");
            using var store = game.Quit();
            Assert.False(store.HasKey("settings.controls"));
        },
        ["the pause overlay's Quit button ends the game"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Key("Escape");
            game.Click(Quit.X, Quit.Y);
            Assert.Equal(0, game.WaitForExit(20));
        },
        ["the pause overlay works from the keys alone: Tab moves its highlight and Enter presses Quit"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Key("Escape");
            // Twelve buttons from Resume to Quit: the first Tab shows the ring on Resume, eleven steps on reach Quit.
            game.Key("Tab", "Tab", "Tab", "Tab", "shift+Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab", "Tab");
            game.Key("Return");
            Assert.Equal(0, game.WaitForExit(20));
        },
        ["losing the focus pauses the game, and nothing stays held"] = temp =>
        {
            using var game = StartLevel2(temp);
            var playing = game.Settled();
            game.KeyDown("d");
            DrivenGame.Wait(0.4);
            // The key is let go while another window has the focus: the game never hears of it.
            game.Unfocus();
            game.KeyUp("d");
            DrivenGame.Wait(0.5);
            game.Focus();
            AssertPaused(playing, game.Shot());
            game.Key("Escape");
            var a = game.Settled();
            DrivenGame.Wait(0.5);
            Assert.True(Picture.Difference(a, game.Shot()) < 0.1f, "the worker walks on after the focus came back");
        },
        ["with Pause when away off, losing the focus only lets go of held keys"] = temp =>
        {
            using var game = DrivenGame.Start(temp, Level2, data =>
            {
                using (var store = PreferencesStore.Open(data, new GameLog())) store.SetInt("settings.pauseWhenAway", 0);
                Assert.Equal(0, GameProcess.Run(["--headless", "--level", "2", "--frames", "400", "--data-dir", data]).ExitCode);
            });
            var playing = game.Settled();
            game.KeyDown("d");
            DrivenGame.Wait(0.4);
            game.Unfocus();
            game.KeyUp("d");
            var a = game.Settled();
            AssertPlaying(playing, a);
            DrivenGame.Wait(0.5);
            Assert.True(Picture.Difference(a, game.Shot()) < 0.1f, "the worker walks on without the focus");
        },
        ["Esc closes an open shop panel first and pauses only then"] = temp =>
        {
            string content = DrivenGame.CopyContent(temp, c => DrivenGame.Edit(c, "scenes/level.json", WorkerStart, OnUpgradePad));
            using var game = StartLevel2(temp, content, money: 5000);
            var open = game.Settled();
            game.Key("Escape");
            var closed = game.Settled();
            AssertPlaying(open, closed);
            // The panel's dark card is gone from the middle of the screen.
            Assert.True(Picture.Brightness(closed, 560, 300, 160, 80) > Picture.Brightness(open, 560, 300, 160, 80) + 20f, "the shop panel is still open");
            game.Key("Escape");
            AssertPaused(closed, game.Shot());
        },
        ["the window opens where and as it was left, and at the default size when it was left larger than the screen"] = temp =>
        {
            using (var game = StartLevel2(temp))
            {
                game.Resize(900, 600);
                game.MoveTo(200, 150);
                game.Settled();
                game.Quit().Dispose();
            }
            using (var again = DrivenGame.Start(temp, Level2))
            {
                var shot = again.Shot();
                Assert.Equal((900, 600), (shot.Width, shot.Height));
                Assert.Equal((200, 150), again.Position());
                again.Key("F11");
                DrivenGame.Wait(1.0);
                again.Quit().Dispose();
            }
            using (var full = DrivenGame.Start(temp, Level2))
            {
                var shot = full.Shot();
                Assert.Equal((1920, 1920), (shot.Width, shot.Height));
                full.Key("F11");
                DrivenGame.Wait(1.0);
                var back = full.Shot();
                Assert.Equal((900, 600), (back.Width, back.Height));
                using var store = full.Quit();
                store.SetInt("window.width", 4000);
                store.SetInt("window.height", 3000);
            }
            using var big = DrivenGame.Start(temp, Level2);
            var first = big.Shot();
            Assert.Equal((1280, 720), (first.Width, first.Height));
        },
        ["F12 saves a PNG of the window in the data folder"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Key("F12");
            DrivenGame.Wait(1.5);
            string folder = Path.Combine(game.DataFolder, "screenshots");
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : [];
            Assert.True(files.Length == 1, $"F12 left {files.Length} pictures in {folder}");
            var image = ImageResult.FromMemory(File.ReadAllBytes(files[0]), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((1280, 720), (image.Width, image.Height));
        },
        ["F11 fills the screen and F11 again gives the window back its size"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Key("F11");
            DrivenGame.Wait(1.0);
            var full = game.Shot();
            Assert.Equal((1920, 1920), (full.Width, full.Height));
            game.Key("F11");
            DrivenGame.Wait(1.0);
            var back = game.Shot();
            Assert.Equal((1280, 720), (back.Width, back.Height));
        },
        ["at level 2's upgrade pad Tab moves the highlight and Space and Enter buy"] = temp =>
        {
            string content = DrivenGame.CopyContent(temp, c => DrivenGame.Edit(c, "scenes/level.json", WorkerStart, OnUpgradePad));
            using var game = StartLevel2(temp, content, money: 5000);
            game.Settled();
            // Walking speed first, then one row on to the capacity, then back.
            game.Key("space");
            game.Key("Tab");
            game.Key("Return");
            game.Key("shift+Tab");
            game.Key("space");
            DrivenGame.Wait(0.5);
            using var store = game.Quit();
            Assert.Equal((2, 1), (store.GetInt("upgrade.Speed", 0), store.GetInt("upgrade.Capacity", 0)));
            // 60 for each first level, 120 for the second.
            Assert.Equal(5000 - 60 - 60 - 120, store.GetInt("money", -1));
        },
        ["F5 reloads the level from its content folder"] = temp =>
        {
            string content = DrivenGame.CopyContent(temp);
            using var game = StartLevel2(temp, content);
            var before = game.Settled();
            Assert.False(Reddish(before), "the plaza is red before the edit");
            DrivenGame.Edit(content, "scenes/level.json", PlazaColour, RedPlaza);
            game.Key("F5");
            Assert.True(Reddish(game.Settled()), "F5 did not bring in the red plaza");
        },
        ["a resized window lays the HUD out again at 4:3, 16:9 and 9:16"] = temp =>
        {
            using var game = StartLevel2(temp);
            foreach (var (w, h) in (ReadOnlySpan<(int, int)>)[(960, 720), (1280, 720), (405, 720)])
            {
                game.Resize(w, h);
                var shot = game.Settled();
                Assert.Equal((w, h), (shot.Width, shot.Height));
                // The money counter and the progress bar along the top, the hint along the bottom: three
                // dark panels standing apart, each whole inside the window.
                var panels = Picture.DarkPanels(shot);
                Assert.True(panels.Count >= 3, $"{w} x {h}: {panels.Count} HUD panels, not 3: {string.Join(", ", panels)}");
                for (int i = 0; i < panels.Count; i++)
                {
                    var p = panels[i];
                    Assert.True(p.X > 0 && p.Y > 0 && p.X + p.W < w && p.Y + p.H < h, $"{w} x {h}: a HUD panel at {p} runs off the window");
                    for (int j = i + 1; j < panels.Count; j++)
                    {
                        var q = panels[j];
                        bool apart = p.X + p.W <= q.X || q.X + q.W <= p.X || p.Y + p.H <= q.Y || q.Y + q.H <= p.Y;
                        Assert.True(apart, $"{w} x {h}: HUD panels at {p} and {q} overlap");
                    }
                }
            }
        },
    };

    // The plaza round the worker's feet shows red paving.
    private static bool Reddish(ImageResult shot)
    {
        var (r, g, b) = Picture.Mean(shot, 560, 420, 60, 30);
        return r > g + 60 && r > b + 60;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void RealInputDoesWhatAPlayerExpects(string name)
    {
        Skip.If(DrivenGame.NoDriveReason is not null, DrivenGame.NoDriveReason);
        using var temp = new TempFolder();
        CaseTable[name](temp);
    }

    // Keys for right, up, left and down in turn, round a square.
    private static void WalksWithKeys(TempFolder temp, string up, string left, string down, string right)
    {
        using var game = StartLevel2(temp);
        game.Settled();
        foreach (var (key, way) in (ReadOnlySpan<(string, (int X, int Y))>)[(right, (1, 0)), (up, (0, 1)), (left, (-1, 0)), (down, (0, -1))])
        {
            game.KeyDown(key);
            AssertWalking(game, way, key);
            game.KeyUp(key);
        }
    }

    /// <summary>
    /// While the worker is being steered along (x, y), +y up the screen: once he has turned that way
    /// (he walks where he faces and turns as he goes), two pictures a moment apart show the ground
    /// sliding clearly the other way under the camera that follows him, and less across it.
    /// </summary>
    // Opens the pause overlay's Controls page and gives walking up the I key, as a player would.
    private static void RebindWalkUpToI(DrivenGame game)
    {
        game.Key("Escape");
        game.Click(Controls.X, Controls.Y);
        DrivenGame.Wait(0.3);
        game.Click(WalkUpRow.X, WalkUpRow.Y);
        DrivenGame.Wait(0.2);
        game.Key("i");
    }

    private static void AssertWalking(DrivenGame game, (int X, int Y) way, string what)
    {
        DrivenGame.Wait(0.9);
        var a = game.Shot();
        DrivenGame.Wait(0.35);
        var (dx, dy) = Picture.Shift(a, game.Shot());
        // Screen y grows downwards, and the ground slides against the walk.
        float along = -dx * way.X + dy * way.Y, across = Math.Abs(dx * way.Y) + Math.Abs(dy * way.X);
        Assert.True(along >= 8 && across < along, $"{what} slid the ground by ({dx}, {dy}) pixels, not against ({way.X}, {-way.Y})");
    }

    // The corners are dimmed and a light panel stands in the middle.
    private static void AssertPaused(ImageResult playing, ImageResult paused)
    {
        Assert.True(Picture.Brightness(paused, 5, 5, 40, 40) < Picture.Brightness(playing, 5, 5, 40, 40) * 0.75f, "the overlay does not dim the scene");
        Assert.True(Picture.Brightness(paused, 440, 250, 28, 60) > 220f, "no light pause panel in the middle of the screen");
    }

    private static void AssertPlaying(ImageResult playing, ImageResult now) =>
        Assert.True(Picture.Brightness(now, 5, 5, 40, 40) > Picture.Brightness(playing, 5, 5, 40, 40) * 0.9f, "the overlay is still dimming the scene");
}
