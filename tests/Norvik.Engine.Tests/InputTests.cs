/*
 * Feeds key, mouse and wheel changes into the scripted source Keys and reads them back through the
 * static Input. A change shows in Input only after the next Host.Step, so each test makes its
 * changes, steps, and then reads the state of that one frame. Down, up and wheel values last a
 * single frame, which is why the tests read after each step.
 */
using System.Numerics;

namespace Norvik.Engine.Tests;

public class InputTests : EngineTest
{
    [Fact]
    public void A_key_is_down_for_exactly_the_frame_it_was_pressed_and_up_for_the_frame_it_was_released()
    {
        var seen = new List<(bool Held, bool Down, bool Up)>();
        void Record() => seen.Add((Input.GetKey(Key.Escape), Input.GetKeyDown(Key.Escape), Input.GetKeyUp(Key.Escape)));

        Keys.Press(Key.Escape);
        Host.Step(Frame);
        Record();
        Host.Step(Frame);
        Record();
        Keys.Release(Key.Escape);
        Host.Step(Frame);
        Record();
        Host.Step(Frame);
        Record();

        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Components_see_the_key_press_in_their_update()
    {
        var watcher = new SceneObject().AddComponent<BackKeyWatcher>();
        Host.Step(Frame);
        Keys.Press(Key.Escape);
        Host.Step(Frame, 3);
        // The key stays held for all three frames, but GetKeyDown is true only in the first of
        // them.
        Assert.Equal(1, watcher.Presses);
    }

    [Fact]
    public void The_mouse_stands_in_as_one_finger()
    {
        var phases = new List<TouchPhase?>();
        // Null marks a frame without a touch, as when the mouse moves with no button held.
        void Record() => phases.Add(Input.TouchCount == 0 ? null : Input.GetTouch(0).Phase);

        Keys.MoveMouse(new Vector2(10, 10));
        Host.Step(Frame);
        Record();
        Keys.PressButton(0);
        Host.Step(Frame);
        Record();
        Host.Step(Frame);
        Record();
        Keys.MoveMouse(new Vector2(20, 15));
        Host.Step(Frame);
        Record();
        // Movement since the previous frame: (20, 15) - (10, 10).
        Assert.Equal(new Vector2(10, 5), Input.GetTouch(0).DeltaPosition);
        Keys.ReleaseButton(0);
        Host.Step(Frame);
        Record();
        // In the frame of the release the touch is still listed, with phase Ended; it is gone one
        // frame later.
        Assert.True(Input.GetMouseButtonUp(0));
        Host.Step(Frame);
        Record();

        Assert.Equal([null, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended, null], phases);
    }

    [Fact]
    public void Wheel_movement_is_reported_for_one_frame()
    {
        Keys.ScrollWheel(1);
        Keys.ScrollWheel(0.5f);
        Host.Step(Frame);
        // Scrolls made before the same step add up, 1 + 0.5, and the next frame starts again from
        // zero.
        Assert.Equal(1.5f, Input.MouseWheel);
        Host.Step(Frame);
        Assert.Equal(0f, Input.MouseWheel);
    }

    private sealed class BackKeyWatcher : Component
    {
        public int Presses { get; private set; }

        public override void Update()
        {
            if (Input.GetKeyDown(Key.Escape))
                Presses++;
        }
    }
}
