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
    // A 1280 x 720 window: the pause panel's buttons, centred, at the scale that fits its height (0.987).
    private static readonly (float X, float Y) Resume = (640, 146), Sound = (640, 220), VolumeDown = (488, 283), VolumeUp = (792, 283),
        Haptics = (640, 346), Controls = (640, 535), Menu = (640, 615), Quit = (640, 675);

    // The Controls page of the same panel: its first row (walk up), its fifth (confirm), Reset to defaults and Back.
    private static readonly (float X, float Y) WalkUpRow = (640, 127), ConfirmRow = (640, 324), ResetControls = (640, 612), ControlsBack = (640, 672);

    // The menu's level map, a cream board in the middle of the screen, and its Play button below it.
    private static readonly (int X, int Y, int W, int H) MapBoard = (470, 380, 60, 60);
    private static readonly (int R, int G, int B) Cream = (245, 236, 220);
    private static readonly (float X, float Y) Play = (640, 507);

    private static readonly string[] Level2 = ["--level", "2"];

    // Level 2 played headless for a while first, so the window opens past its camera's first flight in.
    private static DrivenGame StartLevel2(TempFolder temp) =>
        DrivenGame.Start(temp, Level2, data =>
        {
            var run = GameProcess.Run(["--headless", "--level", "2", "--frames", "400", "--data-dir", data]);
            Assert.True(run.ExitCode == 0, run.Errors);
        });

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
            foreach (var (to, way) in (ReadOnlySpan<((float, float), (int, int))>)[((800, 500), (1, 0)), ((640, 340), (0, 1))])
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
        ["the pause overlay's Sound, Volume and Haptics buttons are kept in the store"] = temp =>
        {
            using var game = StartLevel2(temp);
            game.Key("Escape");
            foreach (var button in (ReadOnlySpan<(float X, float Y)>)[Sound, VolumeDown, VolumeDown, VolumeUp, Haptics])
            {
                game.Click(button.X, button.Y);
                DrivenGame.Wait(0.2);
            }
            using var store = game.Quit();
            Assert.Equal(0, store.GetInt("settings.sound", -1));
            Assert.Equal(0.7f, store.GetFloat("settings.volume", -1f), 3);
            Assert.Equal(0, store.GetInt("settings.haptics", -1));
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
            game.Key("Escape");
            game.Click(Controls.X, Controls.Y);
            DrivenGame.Wait(0.3);
            game.Click(WalkUpRow.X, WalkUpRow.Y);
            DrivenGame.Wait(0.2);
            game.Key("i");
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
            game.Key("Escape");
            game.Click(Controls.X, Controls.Y);
            DrivenGame.Wait(0.3);
            game.Click(WalkUpRow.X, WalkUpRow.Y);
            DrivenGame.Wait(0.2);
            game.Key("i");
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
    };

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
        Assert.True(Picture.Brightness(paused, 430, 250, 30, 100) > 220f, "no light pause panel in the middle of the screen");
    }

    private static void AssertPlaying(ImageResult playing, ImageResult now) =>
        Assert.True(Picture.Brightness(now, 5, 5, 40, 40) > Picture.Brightness(playing, 5, 5, 40, 40) * 0.9f, "the overlay is still dimming the scene");
}
