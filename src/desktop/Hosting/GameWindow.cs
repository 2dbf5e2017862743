using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Roadsmith.Desktop.Audio;
using Roadsmith.Desktop.Rendering;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The game's window and its loop: mouse and keys into the game's input model, one game frame, then
/// the scene, the screen UI and the host's pause overlay; the sound device is fed every frame, paused
/// or not. Of the controls table's actions the window takes pause (Esc), reload of the level from the
/// content folder (F5), fullscreen (F11) and a screenshot in the data folder (F12) for itself; the
/// game gets every other key. Everything here runs on the main thread.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    /// <summary>When set, the first frame prints "first-frame: &lt;Unix ms&gt;" (for the start-up benchmark).</summary>
    public const string FirstFrameVariable = "ROADSMITH_FIRST_FRAME_STAMP";

    private const float FixedFrameTime = 1f / 60f;
    private const int PlayRate = 60;
    private const float NextLevelPause = 2.5f;

    private readonly HostOptions _options;
    private readonly GameLog _log;
    private readonly string _dataFolder;
    private readonly RunEnd _end;
    private readonly TextureCache _textures;
    private GameContext _context = null!;
    private TextRenderer _text = null!;
    private SceneRenderer _scene = null!;
    private UiRenderer _ui = null!;
    private readonly PauseMenu _pause = new();
    private readonly InputLatch _latch = new();
    private readonly List<UIDrawItem> _items = new();
    private Vector2 _lastMouse = new(-1f, -1f);
    private bool _focused;
    private AudioOutput? _audio;
    private Func<AudioOutput?>? _openAudio;
    private readonly HeldSounds _heldSounds = new();
    private PlayerSettings _settings = null!;

    /// <summary>Whether the window draws with 4× multisampling.</summary>
    public bool Multisampled { get; }

    // Edge smoothing as chosen, and under Auto on a software renderer what keeps it within the frame
    // budget (not in timed runs, whose pictures must not depend on the machine's load).
    private readonly bool _smoothEdges;
    private readonly bool _shadows;
    private readonly FrameGovernors _governors;

    /// <summary>
    /// Opens the window, multisampled or not as the antialiasing choice and the GL renderer say
    /// (<paramref name="store"/> holds the stored choice; it may still be opening); <see cref="Attach"/>
    /// then gives it the game. F12 pictures go into <paramref name="dataFolder"/>.
    /// </summary>
    public GameWindow(HostOptions options, GameLog log, string dataFolder, Func<IPreferencesStore> store)
    {
        _options = options;
        _log = log;
        _dataFolder = dataFolder;
        _end = new RunEnd(options);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Frames is null) flags |= ConfigFlags.VSyncHint;
        // The stored choice decides how the window opens; the opener asks for it only once the window
        // exists, so opening the window does not wait for the store.
        Multisampled = WindowOpener.Open(options.Width, options.Height, "Roadsmith", flags, options.Antialiasing,
            () => AntialiasingSetting.Resolve(options.Antialiasing, JoinStore(store), log), out string? renderer, out var choice);
        StartupTimes.Mark("window shown");
        _smoothEdges = !Multisampled && AntialiasingSetting.SmoothEdges(choice, renderer);
        var smoothingGovernor = _smoothEdges && options.Frames is null && AntialiasingSetting.Adapts(choice, renderer) ? new SmoothingGovernor(1.0 / PlayRate) : null;
        var shadows = ShadowSetting.Resolve(options.Shadows, store(), log);
        _shadows = ShadowSetting.Mapped(shadows);
        var shadowGovernor = _shadows && options.Frames is null && ShadowSetting.Adapts(shadows, renderer) ? new SmoothingGovernor(1.0 / PlayRate) : null;
        _governors = new FrameGovernors(shadowGovernor, smoothingGovernor, log);
        log.Info($"GL renderer: {renderer ?? "unknown"}; multisampling {(Multisampled ? "on" : "off")}; edge smoothing {(_governors.GovernsSmoothing ? "while frames have room" : _smoothEdges ? "on" : "off")}; shadows {(_governors.GovernsShadows ? "while frames have room" : _shadows ? "soft" : "off")}");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 320);
        // Vsync alone does not hold the pace everywhere (not under Xvfb), so play is paced by the loop,
        // which polls input while it waits (see InputLatch); timed runs go flat out.
        Raylib.SetTargetFPS(0);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        else if (RemembersPlacement) RestorePlacement(store());
        _focused = Raylib.IsWindowFocused();
        ScreenCapture.Install();
        _textures = new TextureCache(log);
    }

    private static IPreferencesStore JoinStore(Func<IPreferencesStore> store)
    {
        StartupTimes.Mark("window opened");
        var opened = store();
        StartupTimes.Mark("store joined");
        return opened;
    }

    /// <summary>
    /// The game to play, the faces to write with, and how to open the audio device (null when there is
    /// none), which the window does after its first frame and closes with itself; before <see cref="Run"/>.
    /// </summary>
    public void Attach(GameContext context, TextRenderer.RasterFonts fonts, Func<AudioOutput?> openAudio)
    {
        _context = context;
        _openAudio = openAudio;
        _settings = context.GetSystem<PlayerSettings>();
        context.GetSystem<SoundEvents>().Output = _heldSounds;
        if (_options.Watch) _watcher = new ContentWatcher(context.Content.Root);
        _textures.SetContentRoot(context.Content.Root);
        _text = new TextRenderer(fonts);
        _ui = new UiRenderer(_textures, _text);
        _scene = new SceneRenderer(_textures, _text, _ui) { SmoothEdges = _smoothEdges, Shadows = _shadows };
        // Nobody may be at the mouse to press "Next level" in a demo; a player's click still works first.
        if (_options.Autoplay) context.GetSystem<Autoplayer>().PressNextAfter = NextLevelPause;
    }

    /// <summary>Runs until the window closes, Quit is chosen, Ctrl+C arrives or the asked-for frames are done; returns the exit code.</summary>
    public int Run(CancelSignal cancel)
    {
        try
        {
            return Loop(cancel);
        }
        finally
        {
            if (RemembersPlacement) SavePlacement();
        }
    }

    private int Loop(CancelSignal cancel)
    {
        bool stamp = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FirstFrameVariable));
        int frame = 0;
        long frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!cancel.Requested && !Raylib.WindowShouldClose())
        {
            _latch.Read();
            var clicks = _latch.Take();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            var pointer = _context.GetSystem<UIPointer>();
            pointer.ScreenSize = new Vector2(width, height);
            bool snapshot = false;
            var keyed = PauseMenu.Choice.None;
            // A key pressed while the Controls page waits for one is the player's new key, not an action.
            if (_pause.WaitingFor is not null) GiveKeysToControls();
            else keyed = TakeWindowActions(pointer, out snapshot);
            WatchFocus(pointer);
            if (_watcher?.TakeChange() == true) Reload();

            var mouse = Raylib.GetMousePosition();
            var choice = _pause.Update(mouse, clicks.Pressed, clicks.Released, Raylib.IsMouseButtonDown(MouseButton.Left), width, height, _settings.UiScale);
            if (choice == PauseMenu.Choice.None) choice = keyed;
            if (choice == PauseMenu.Choice.Quit) break;
            if (choice == PauseMenu.Choice.Resume) _pause.Close();
            else if (choice == PauseMenu.Choice.Menu) GoToMenu();
            else if (choice != PauseMenu.Choice.None) ChangeSetting(choice);

            int? ended = null;
            if (!_pause.IsOpen)
            {
                FeedInput(pointer, mouse, clicks);
                try
                {
                    _context.Frame(_options.Frames is null ? Raylib.GetFrameTime() : FixedFrameTime);
                }
                catch (SceneLoadException e)
                {
                    Console.Error.WriteLine($"roadsmith: {e.Message}");
                    return 1;
                }
                ended = _end.After(_context);
            }
            frame++;
            if (frame == 1) StartupTimes.Mark("first game frame");
            _audio?.SetPaused(_pause.IsOpen);
            _audio?.Update();
            if (frame == 1 && _options.StartPaused) TogglePause(pointer);

            // One more poll between the game frame and the drawing, so a short press during a slow
            // frame is seen as well; the latch keeps it for the next frame.
            Raylib.PollInputEvents();
            _latch.Read();
            Raylib.BeginDrawing();
            var active = _context.ActiveScene;
            if (active != null) UILayout.Collect(active, new Vector2(width, height), _items);
            else _items.Clear();
            _scene.Draw(active, _items);
            _ui.DrawScreen(_items);
            DrawNote(width);
            _pause.Draw(_text, _context.GetSystem<TextLookup>(), width, height,
                new PauseMenu.SettingsView(_context.GetSystem<SoundEvents>().Enabled, _settings.Volume, _settings.HapticsOn, _settings.UiScale, _settings.ReducedMotion, FocusPauseOn),
                _context.Actions.Bindings);

            // A run that ends early (--max-seconds, a win) still draws its last frame, for --screenshot.
            bool last = ended is not null || (_options.Frames is { } frames && frame >= frames);
            int exit = ended ?? 0;
            if (last && _options.Screenshot is { } file && !SaveScreenshot(file)) exit = 1;
            if (snapshot) SaveScreenshot(UserScreenshotPath());
            _governors.AfterDrawing(frameStart, _scene);
            if (frame == 1) StartupTimes.Mark("first drawing");
            // EndDrawing polls too, and the next poll forgets what this one queued: latch it now.
            Raylib.EndDrawing();
            _latch.Read();
            if (frame == 1) StartupTimes.Mark("first swap");

            if (frame == 1 && _scene.SmoothingRefused is { } refused) _log.Warning(refused + " The scene is drawn without edge smoothing.");
            if (frame == 1 && _scene.ShadowsRefused is { } noMap) _log.Warning(noMap + " Shadows are drawn as soft discs.");
            if (frame == 1)
            {
                ReportStartup(stamp);
                OpenAudio();
            }
            if (RemembersPlacement) TrackPlacement();
            if (last) return exit;
            if (_options.Frames is null) _latch.WaitPolling(frameStart, 1.0 / PlayRate);
            frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return 0;
    }

    // After the first frame, so it need not wait for the device; what the game raised meanwhile plays now.
    private void OpenAudio()
    {
        _audio = _openAudio?.Invoke();
        _openAudio = null;
        var sounds = _context.GetSystem<SoundEvents>();
        sounds.Output = _audio;
        _heldSounds.HandTo(_audio);
        _audio?.SetPaused(_pause.IsOpen);
    }

    // The first-frame stamp is taken first, so writing the steps out costs the start-up nothing.
    private void ReportStartup(bool stamp)
    {
        string now = StartupTimes.UnixMsNow().ToString("0.###", CultureInfo.InvariantCulture);
        var (stamps, summary) = StartupTimes.Close();
        if (stamp)
        {
            foreach (var line in stamps) Console.WriteLine(line);
            Console.WriteLine("first-frame: " + now);
        }
        _log.Info(summary);
    }

    private void TogglePause(UIPointer pointer)
    {
        if (_pause.IsOpen)
        {
            // From the Controls page the key goes back to the overlay's main page first.
            if (_pause.OnControls) _pause.ShowMain();
            else _pause.Close();
            return;
        }
        _pause.Open(highlight: _context.Gamepad.Connected);
        // Nothing stays held while the game stands still: a drag or key would otherwise resume mid-press.
        if (pointer.IsDown) pointer.PointerUp(new Vector2(-1f, -1f));
        _context.Keyboard.ReleaseAll();
        _context.Gamepad.ReleaseAll();
    }

    // Through the scene's level changer when it has one, so the menu fades in as after any scene change.
    private void GoToMenu()
    {
        _pause.Close();
        if (_context.ActiveScene?.FindFirst<global::Game.LevelChanger>() is { } changer) changer.LoadMenu();
        else _context.LoadScene(GameSession.MenuScene);
    }

    private void FeedInput(UIPointer pointer, Vector2 mouse, InputLatch.Clicks clicks)
    {
        if (_focused) KeyMap.Feed(_context.Keyboard, _latch.Keys, Withheld);
        if (PadMap.Feed(_context.Gamepad, _latch))
            _log.Notice(_context.Gamepad.Connected ? $"Gamepad connected: {PadMap.Name()}" : "Gamepad disconnected", "window");

        if (_options.Autoplay)
        {
            // Autoplay drives the pointer itself, and the idle mouse would let go of its drag every
            // frame; a player's click still lands, as a tap where the button went down.
            if (!clicks.Released) return;
            if (pointer.IsDown) pointer.PointerUp(pointer.Position);
            pointer.PointerDown(clicks.PressedAt);
            pointer.PointerUp(clicks.PressedAt);
            return;
        }

        // Presses and releases come latched from every poll since the last frame, so a click that
        // started and ended within one frame still arrives as a press and a release.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (clicks.Pressed && !pointer.IsDown) pointer.PointerDown(clicks.PressedAt);
        if (mouse != _lastMouse) pointer.PointerMove(mouse);
        if (pointer.IsDown && (clicks.Released || !down)) pointer.PointerUp(mouse);
        _lastMouse = mouse;
    }

    private bool SaveScreenshot(string path)
    {
        if (ScreenCapture.Save(path))
        {
            _log.Notice($"Screenshot saved to {Path.GetFullPath(path)}", "window");
            return true;
        }
        Console.Error.WriteLine($"roadsmith: the screenshot could not be saved to {path}");
        return false;
    }

    private string UserScreenshotPath()
    {
        string folder = Path.Combine(_dataFolder, "screenshots");
        return Path.Combine(folder, $"roadsmith-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _watcher?.Dispose();
        _scene?.Dispose();
        _text?.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }
}
