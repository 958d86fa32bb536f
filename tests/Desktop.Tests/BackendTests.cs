/*
 * Checks the desktop backend's display probe, its mapping of raylib input to engine events, its
 * audio, and the renderer's choice to leave out the clear. The input tests fill a raw input
 * source, let InputMapper.Map carry it into the world's input, tick the world and then compare the
 * pointer events of that tick. The source's own frame has to be ended after the mapping, or
 * presses and releases can no longer be told from held state. The device audio test runs on the
 * shared window fixture and has a branch for machines with no sound device.
 */
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

public sealed class DisplayProbeTests
{
    /// <summary>
    /// The first two cases fail on the variables alone. The third names a display, so its reason
    /// comes from trying to open it.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "needs X11")]
    [InlineData(":9871", null, "cannot open display :9871")]
    public void without_a_usable_display_the_probe_says_why_in_one_line(string? display, string? wayland, string reason)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // The probe reads variables through the function it is given, so the cases leave the
        // environment of the test process alone.
        var found = DisplayProbe.TryFindDisplay(k => env.GetValueOrDefault(k), out var why);

        Assert.False(found);
        Assert.Contains(reason, why);
        Assert.DoesNotContain('\n', why);
    }
}

public sealed class InputMapperTests
{
    /// <summary>
    /// Renders the pointer events of the latest tick as text, such as "Down 20,140 Left", so one
    /// comparison covers their type, place, button and order. Move events show Left in the expected
    /// lists whichever button is in use.
    /// </summary>
    private static List<string> Events(World world) =>
        world.Input.PointerEvents.Select(e => $"{e.Type} {e.Position.X},{e.Position.Y} {e.Button}").ToList();

    [Fact]
    public void window_points_are_flipped_to_y_up_canvas_pixels_and_scaled_to_the_framebuffer()
    {
        using var world = new World(new ManualClock(), 100, 200);
        var raw = new ScriptedInput { MousePosition = new System.Numerics.Vector2(10, 30) };
        var mapper = new InputMapper();

        raw.PressButton(Raylib_cs.MouseButton.Left);
        // Scaling comes before the flip: (10, 30) at scale 2 is (20, 60), and 200 - 60 gives y
        // 140. Flipping first would give (200 - 30) * 2 = 340.
        mapper.Map(raw, world.Input, canvasHeight: 200, pixelScale: 2);
        world.Tick();
        Assert.Equal(["Move 20,140 Left", "Down 20,140 Left"], Events(world));

        raw.EndFrame();
        raw.ReleaseButton(Raylib_cs.MouseButton.Left);
        mapper.Map(raw, world.Input, canvasHeight: 200, pixelScale: 2);
        world.Tick();
        // There is no Move this time, since the pointer stayed where it was.
        Assert.Equal(["Up 20,140 Left"], Events(world));
    }

    [Fact]
    public void a_press_and_release_reported_in_one_frame_still_make_a_click()
    {
        using var world = new World(new ManualClock(), 100, 100);
        var raw = new ScriptedInput { MousePosition = new System.Numerics.Vector2(5, 5) };
        raw.PressButton(Raylib_cs.MouseButton.Right);
        raw.ReleaseButton(Raylib_cs.MouseButton.Right);

        new InputMapper().Map(raw, world.Input, 100, 1);
        world.Tick();

        // Both edges must come out of one tick, press before release, at y 100 - 5 = 95.
        Assert.Equal(["Move 5,95 Left", "Down 5,95 Right", "Up 5,95 Right"], Events(world));
    }

    /// <summary>
    /// raylib as the window system feeds it: the events of one poll change the button state, and the
    /// polled edges compare it with the state at the poll before. With the tap, the single events are
    /// kept as well, as the backend's GLFW tap keeps them.
    /// </summary>
    private sealed class PolledWindow(bool tap) : IRawInput
    {
        /// <summary>
        /// current follows each delivered event, while previous is the state when the last frame
        /// ended. A press and release within one poll leave both sets as they were, so the polled
        /// edges show nothing and only the events list still knows of the click.
        /// </summary>
        private readonly HashSet<Raylib_cs.MouseButton> current = new(), previous = new();
        private readonly List<RawButtonEvent> events = new();

        public System.Numerics.Vector2 MousePosition { get; set; }
        public System.Numerics.Vector2 WheelMove => default;
        public bool Focused => true;
        public int TouchCount => 0;

        /// <summary>
        /// Updates the polled state and records the event with the pointer position of that moment,
        /// which a later move does not change.
        /// </summary>
        public void Deliver(Raylib_cs.MouseButton button, bool pressed, float x, float y)
        {
            MousePosition = new(x, y);
            if (pressed)
            {
                current.Add(button);
            }
            else
            {
                current.Remove(button);
            }

            events.Add(new RawButtonEvent(button, pressed, MousePosition));
        }

        /// <summary>After the frame: the next poll starts from this state.</summary>
        public void EndFrame()
        {
            // The contents are copied, so the next Deliver changes current only and the difference
            // between the sets shows as an edge.
            previous.Clear();
            previous.UnionWith(current);
        }

        public bool IsMouseButtonPressed(Raylib_cs.MouseButton b) => current.Contains(b) && !previous.Contains(b);
        public bool IsMouseButtonReleased(Raylib_cs.MouseButton b) => !current.Contains(b) && previous.Contains(b);
        public bool IsMouseButtonDown(Raylib_cs.MouseButton b) => current.Contains(b);
        public bool IsKeyPressed(Raylib_cs.KeyboardKey key) => false;
        public bool IsKeyPressedRepeat(Raylib_cs.KeyboardKey key) => false;
        public bool IsKeyReleased(Raylib_cs.KeyboardKey key) => false;
        public int NextChar() => 0;
        public int TouchId(int index) => 0;
        public System.Numerics.Vector2 TouchPosition(int index) => default;

        /// <summary>
        /// False means there is no tap, and the list is left untouched. With the tap the answer is
        /// true even when nothing happened, and events are handed over once, because the list is
        /// cleared.
        /// </summary>
        public bool TakeButtonEvents(List<RawButtonEvent> into)
        {
            if (!tap)
            {
                return false;
            }

            into.AddRange(events);
            events.Clear();
            return true;
        }
    }

    /// <summary>
    /// Runs one frame in the order the edges depend on. Calling EndFrame before Map would make
    /// previous equal to current, and no polled press or release would be seen. The canvas is 100
    /// high at scale 1, so a window y of 80 becomes 20.
    /// </summary>
    private static void Frame(PolledWindow raw, InputMapper mapper, World world)
    {
        mapper.Map(raw, world.Input, 100, 1);
        world.Tick();
        raw.EndFrame();
    }

    [Fact]
    public void a_quick_click_whose_press_and_release_arrive_in_one_poll_presses_the_button()
    {
        using var world = new World(new ManualClock(), 100, 100);
        world.MakeCurrent();
        // The clicks below at window point (20, 80) become (20, 20) on the canvas, which must lie
        // on this box.
        var box = Scenes.Box(Scenes.Canvas(), "OK", new Rect(0, 0, 50, 50), new Color(1, 1, 1, 1));
        var clicks = 0;
        box.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var raw = new PolledWindow(tap: true);
        var mapper = new InputMapper();
        Frame(raw, mapper, world);

        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: true, 20, 80);
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: false, 20, 80);
        Frame(raw, mapper, world);

        Assert.Equal(["Move 20,20 Left", "Down 20,20 Left", "Up 20,20 Left"], Events(world));
        Assert.Equal(1, clicks);

        // Two quick clicks between two frames are two clicks.
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: true, 20, 80);
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: false, 20, 80);
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: true, 20, 80);
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: false, 20, 80);
        Frame(raw, mapper, world);
        // The counter is not reset: one click from before plus these two make 3. Comparing polled
        // states alone would have found none of them.
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void delivered_presses_and_releases_keep_their_order_and_where_the_pointer_was()
    {
        using var world = new World(new ManualClock(), 100, 100);
        var raw = new PolledWindow(tap: true);
        var mapper = new InputMapper();

        raw.Deliver(Raylib_cs.MouseButton.Right, pressed: true, 10, 90);
        // The pointer moves on after the press without a button event. The press must still be
        // reported at (10, 10), where it happened, and the move to (30, 30) must come after it.
        raw.MousePosition = new(30, 70);
        Frame(raw, mapper, world);
        Assert.Equal(["Move 10,10 Left", "Down 10,10 Right", "Move 30,30 Left"], Events(world));

        raw.Deliver(Raylib_cs.MouseButton.Right, pressed: false, 40, 60);
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: true, 40, 60);
        Frame(raw, mapper, world);
        // Both events share one position, so a single Move precedes them, and the release of Right
        // stays ahead of the press of Left.
        Assert.Equal(["Move 40,40 Left", "Up 40,40 Right", "Down 40,40 Left"], Events(world));
    }

    [Fact]
    public void a_held_button_the_window_saw_let_go_is_released_even_without_its_event()
    {
        using var world = new World(new ManualClock(), 100, 100);
        var raw = new PolledWindow(tap: true);
        var mapper = new InputMapper();
        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: true, 10, 90);
        Frame(raw, mapper, world);

        raw.Deliver(Raylib_cs.MouseButton.Left, pressed: false, 10, 90);
        raw.TakeButtonEvents([]); // the release reached raylib's state but not the tap
        // The tap now has no events to give, but Left is missing from current and still in
        // previous. The expected Up can therefore come only from the polled state; without that
        // second source the button would stay held.
        Frame(raw, mapper, world);

        Assert.Equal(["Up 10,10 Left"], Events(world));
        Assert.False(world.Input.Pointers[0].IsDown);
    }

    [Fact]
    public void losing_focus_releases_held_buttons_and_keys()
    {
        using var world = new World(new ManualClock(), 100, 100);
        var raw = new ScriptedInput();
        var mapper = new InputMapper();
        raw.PressButton(Raylib_cs.MouseButton.Left);
        raw.PressKey(Raylib_cs.KeyboardKey.A);
        mapper.Map(raw, world.Input, 100, 1);
        world.Tick();
        raw.EndFrame();
        // Makes sure the key really was down, so that the check after the focus loss proves a
        // change.
        Assert.True(world.Input.GetKey(Key.A));

        // No release is scripted for the button or the key, so losing focus alone has to let go of
        // them.
        raw.Focused = false;
        mapper.Map(raw, world.Input, 100, 1);
        world.Tick();

        Assert.False(world.Input.GetKey(Key.A));
        Assert.Contains(world.Input.PointerEvents, e => e.Type == PointerEventType.Cancel);
    }

    [Fact]
    public void every_engine_key_but_none_has_a_raylib_key()
    {
        // KeyboardKey.Null is the answer for a key with no mapping. A value added to Key without
        // an entry in KeyMap fails here and is listed.
        var unmapped = Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.ToRaylib(k) == Raylib_cs.KeyboardKey.Null);
        Assert.Empty(unmapped);
    }
}

/// <summary>
/// Belongs to the window collection, whose tests xUnit does not run in parallel with one another,
/// so they can share one window and its audio.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioTests(WindowFixture fixture)
{
    /// <summary>A 16-bit mono tone of the given length.</summary>
    private static string Tone(string folder, string name, double seconds)
    {
        const int rate = 22050;
        // The cast drops a part sample: 0.25 s at 22050 Hz is 5512.5, which becomes 5512 samples.
        var samples = (int)(rate * seconds);
        var path = Path.Combine(folder, name + ".wav");
        using var w = new BinaryWriter(File.Create(path));
        // The size field leaves out the first 8 bytes of the file: 44 bytes of header less 8 is
        // 36, plus two bytes per sample, so 5512 samples give 11060. The u8 literals write the
        // bare bytes, whereas writing a string would put its length in front.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The format block is 16 bytes long: PCM, one channel, the sample rate, the bytes per
        // second, 2 bytes per frame and 16 bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (var i = 0; i < samples; i++)
        {
            // A 440 Hz sine takes about 50 samples per cycle, and its peak of 8000 is well inside
            // the 16-bit range.
            w.Write((short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / rate)));
        }

        return path;
    }

    /// <summary>
    /// Steps the window in real time, because a sound device plays by the wall clock and not by
    /// simulated time.
    /// </summary>
    private static void RunFor(WindowDriver driver, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            driver.Step();
            Thread.Sleep(5);
        }
    }

    [SkippableFact]
    public void sound_plays_on_the_device_or_the_game_runs_silent_with_one_warning()
    {
        var driver = fixture.Fresh();
        var audio = driver.Host.Audio;
        var clip = new AudioClip("tone", Tone(fixture.DataFolder, "tone", 0.25), 0.25f);
        var missing = new AudioClip("missing", Path.Combine(fixture.DataFolder, "absent.ogg"));
        // Capture starts after the window was opened, so a warning from opening is found in the
        // fixture's OpeningLog, and this log holds only what the calls below cause.
        using var log = Log.Capture();

        if (!audio.Ready)
        {
            // No sound card (as under CI): one warning when the window opened, and silence after it.
            Assert.Single(fixture.OpeningLog, e => e.Level == LogLevel.Warning && e.Message.Contains("No sound device"));
            // Handle 0 means that nothing was started. Even a looping sound must leave no voice
            // behind and log nothing more.
            Assert.Equal(0, audio.Play(clip, 1f, loop: true));
            audio.PlayOneShot(clip, 1f);
            audio.SetMasterVolume(0.5f);
            RunFor(driver, 0.05);
            Assert.Equal(0, audio.ActiveVoices);
            Assert.Empty(log.Entries);
            audio.SetMasterVolume(1f);
            return;
        }

        var music = audio.Play(clip, 0.5f, loop: true);
        var effect = audio.Play(clip, 1f, loop: false);
        audio.PlayOneShot(clip, 1f);
        audio.PlayOneShot(clip, 1f);
        audio.PlayOneShot(clip, 1f);
        Assert.True(audio.IsPlaying(music), "music plays");
        Assert.True(audio.IsPlaying(effect), "the effect plays");
        Assert.Equal(3, audio.OneShotAliases(clip)); // three at once: each on its own alias

        RunFor(driver, 0.6); // longer than the clip: the host feeds the music stream every frame

        Assert.True(audio.IsPlaying(music), "music loops");
        Assert.False(audio.IsPlaying(effect), "the effect ended");
        // Only the looping music is left: the effect and the three one-shots lasted 0.25 s and the
        // run 0.6 s.
        Assert.Equal(1, audio.ActiveVoices);
        audio.PlayOneShot(clip, 1f);
        Assert.Equal(3, audio.OneShotAliases(clip)); // an ended alias is reused
        audio.SetMasterVolume(0.25f);
        Assert.Equal(0.25f, Raylib_cs.Raylib.GetMasterVolume(), 3);
        audio.Stop(music);
        Assert.False(audio.IsPlaying(music));
        // A file that cannot be loaded gives handle 0 and one logged error naming it, not an
        // exception.
        Assert.Equal(0, audio.Play(missing, 1f, loop: true));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("absent.ogg"));
        // Puts the fixture's audio back to full volume after the changes above.
        audio.SetMasterVolume(1f);
    }

    [Fact]
    public void a_silent_backend_answers_without_a_device()
    {
        using var audio = RaylibAudio.Silent();
        // The path does not exist, and no device or window is needed either, so this runs as a
        // plain fact.
        var clip = new AudioClip("tone", "/nonexistent/tone.wav", 1f);

        Assert.Equal(0, audio.Play(clip, 1f, loop: true));
        audio.PlayOneShot(clip, 1f);
        audio.SetMasterVolume(0.5f);
        audio.Update();

        Assert.False(audio.Ready);
        // The volume is remembered although there is no device to apply it to.
        Assert.Equal(0.5f, audio.MasterVolume);
        Assert.Equal(0, audio.ActiveVoices);
    }
}

public sealed class OpaqueBackdropTests
{
    /// <summary>
    /// The text both names the case and selects its setup in the body, so the two must match
    /// exactly. A text that no branch knows gets the full opaque quad of the default branch.
    /// </summary>
    [Theory]
    [InlineData("the desk: an opaque quad over the whole window", true)]
    [InlineData("a quad larger than the window", true)]
    [InlineData("a translucent quad", false)]
    [InlineData("a quad leaving a column uncovered", false)]
    [InlineData("a textured quad", false)]
    [InlineData("a quad under a material", false)]
    [InlineData("a turned quad", false)]
    [InlineData("nothing", false)]
    public void the_clear_is_left_out_only_under_a_backdrop_that_paints_every_pixel(string first, bool skipsClear)
    {
        var mesh = new MeshBuilder();
        // An alpha of 0.99 is enough to need the clear, since what lies beneath would still show
        // through.
        var colour = new Color(0.5f, 0.39f, 0.29f, first == "a translucent quad" ? 0.99f : 1f);
        switch (first)
        {
            case "a quad larger than the window":
                mesh.AddBox(-5, -5, 205, 105, colour);
                break;
            case "a quad leaving a column uncovered":
                // Starts at x 1, so the pixel column at x 0 stays unpainted.
                mesh.AddBox(1, 0, 200, 100, colour);
                break;
            case "a turned quad":
                // A diamond around the window's centre (100, 50), reaching 150 each way. The
                // corner (0, 0) is 100 + 50 = 150 away, just on its edge, so it spans the window
                // and is still refused for not being upright.
                mesh.AddQuad(new(-50, 50), new(100, 200), new(250, 50), new(100, -100), colour);
                break;
            case "nothing":
                break;
            default:
                mesh.AddBox(0, 0, 200, 100, colour);
                break;
        }

        var list = new DrawList();
        var texture = first == "a textured quad" ? new Engine.Texture2D(2, 2) : null;
        var material = first == "a quad under a material" ? new Material() : null;
        list.AddMesh(mesh, System.Numerics.Matrix3x2.Identity, texture, material, Color.White, 1f);
        var panel = new MeshBuilder();
        // This panel follows the first mesh in each case. It is opaque but covers only part of the
        // window, so with an empty first mesh the answer must still be false.
        panel.AddBox(10, 10, 50, 50, Color.White);
        list.AddMesh(panel, System.Numerics.Matrix3x2.Identity, null, null, Color.White, 1f);

        Assert.Equal(skipsClear, DrawListRenderer.StartsWithOpaqueBackdrop(list, 200, 100));
    }
}
