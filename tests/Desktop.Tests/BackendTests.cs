using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

public sealed class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "needs X11")]
    [InlineData(":9871", null, "cannot open display :9871")]
    public void Without_a_usable_display_the_probe_says_why_in_one_line(string? display, string? wayland, string reason)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        bool found = DisplayProbe.TryFindDisplay(k => env.GetValueOrDefault(k), out var why);

        Assert.False(found);
        Assert.Contains(reason, why);
        Assert.DoesNotContain('\n', why);
    }
}

public sealed class InputMapperTests
{
    private static List<string> Events(World world) =>
        world.Input.PointerEvents.Select(e => $"{e.Type} {e.Position.X},{e.Position.Y} {e.Button}").ToList();

    [Fact]
    public void Window_points_are_flipped_to_y_up_canvas_pixels_and_scaled_to_the_framebuffer()
    {
        using var world = new World(new ManualClock(), 100, 200);
        var raw = new ScriptedInput { MousePosition = new System.Numerics.Vector2(10, 30) };
        var mapper = new InputMapper();

        raw.PressButton(Raylib_cs.MouseButton.Left);
        mapper.Map(raw, world.Input, canvasHeight: 200, pixelScale: 2);
        world.Tick();
        Assert.Equal(["Move 20,140 Left", "Down 20,140 Left"], Events(world));

        raw.EndFrame();
        raw.ReleaseButton(Raylib_cs.MouseButton.Left);
        mapper.Map(raw, world.Input, canvasHeight: 200, pixelScale: 2);
        world.Tick();
        Assert.Equal(["Up 20,140 Left"], Events(world));
    }

    [Fact]
    public void A_press_and_release_reported_in_one_frame_still_make_a_click()
    {
        using var world = new World(new ManualClock(), 100, 100);
        var raw = new ScriptedInput { MousePosition = new System.Numerics.Vector2(5, 5) };
        raw.PressButton(Raylib_cs.MouseButton.Right);
        raw.ReleaseButton(Raylib_cs.MouseButton.Right);

        new InputMapper().Map(raw, world.Input, 100, 1);
        world.Tick();

        Assert.Equal(["Move 5,95 Left", "Down 5,95 Right", "Up 5,95 Right"], Events(world));
    }

    [Fact]
    public void Losing_focus_releases_held_buttons_and_keys()
    {
        using var world = new World(new ManualClock(), 100, 100);
        var raw = new ScriptedInput();
        var mapper = new InputMapper();
        raw.PressButton(Raylib_cs.MouseButton.Left);
        raw.PressKey(Raylib_cs.KeyboardKey.A);
        mapper.Map(raw, world.Input, 100, 1);
        world.Tick();
        raw.EndFrame();
        Assert.True(world.Input.GetKey(Key.A));

        raw.Focused = false;
        mapper.Map(raw, world.Input, 100, 1);
        world.Tick();

        Assert.False(world.Input.GetKey(Key.A));
        Assert.Contains(world.Input.PointerEvents, e => e.Type == PointerEventType.Cancel);
    }

    [Fact]
    public void Every_engine_key_but_none_has_a_raylib_key()
    {
        var unmapped = Enum.GetValues<Key>().Where(k => k != Key.None && KeyMap.ToRaylib(k) == Raylib_cs.KeyboardKey.Null);
        Assert.Empty(unmapped);
    }
}

[Collection(WindowCollection.Name)]
public sealed class AudioTests(WindowFixture fixture)
{
    [SkippableFact]
    public void Without_a_sound_device_the_game_runs_silent_with_one_warning()
    {
        fixture.Fresh();
        var clip = new AudioClip("pencil", Path.Combine(fixture.DataFolder, "none.wav"));
        using var capture = Log.Capture();
        using var audio = RaylibAudio.Open();
        if (audio.Ready)
        {
            // A machine with a sound device: a clip that cannot be loaded is an error, and nothing plays.
            Assert.Equal(0, audio.Play(clip, 1f, loop: false));
            Assert.DoesNotContain(capture.Entries, e => e.Level == LogLevel.Warning);
            Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
            return;
        }

        int voice = audio.Play(clip, 1f, loop: true);
        audio.PlayOneShot(clip, 0.5f);
        audio.SetMasterVolume(0.3f);
        audio.Update();

        Assert.Equal(0, voice);
        Assert.False(audio.IsPlaying(voice));
        Assert.Equal(0.3f, audio.MasterVolume);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.DoesNotContain(capture.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
