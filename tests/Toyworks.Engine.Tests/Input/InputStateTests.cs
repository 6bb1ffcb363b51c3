using Toyworks.Engine.Input;

namespace Toyworks.Engine.Tests.Input;

/// <summary>What the game reads of the keys, frame by frame, from what the backend wrote before each frame.</summary>
public class InputStateTests
{
    readonly TestWorld _t = new();

    InputState input => _t.world.input;

    /// <summary>(held, went down, came up) of W in the frame just ticked.</summary>
    (bool, bool, bool) W() => (input.GetKey(Key.W), input.GetKeyDown(Key.W), input.GetKeyUp(Key.W));

    [Fact]
    public void A_tap_that_went_down_and_up_between_two_frames_reads_as_one_frame_pressed_and_held()
    {
        // The backend saw the press in its event queue, but the key was already up when it looked.
        input.SetKey(Key.W, false);
        input.PressKey(Key.W);
        _t.Tick();
        Assert.Equal((true, true, false), W());

        _t.Tick();
        Assert.Equal((false, false, true), W());

        _t.Tick();
        Assert.Equal((false, false, false), W());
    }

    [Fact]
    public void A_held_key_reported_both_ways_goes_down_once_and_a_new_press_within_one_frame_counts_again()
    {
        input.SetKey(Key.W, true);
        input.PressKey(Key.W);
        _t.Tick();
        Assert.Equal((true, true, false), W());

        _t.Tick();
        Assert.Equal((true, false, false), W());

        // Released and pressed again between two looks: held both times, yet a second press.
        input.PressKey(Key.W);
        _t.Tick();
        Assert.Equal((true, true, false), W());

        input.SetKey(Key.W, false);
        _t.Tick();
        Assert.Equal((false, false, true), W());
    }
}
