/*
 * Moves tweens on by calling TweenManager.Update with a time step in seconds, so progress is exact
 * and no test has to wait.
 */
using Norvik.Engine.UI;

namespace Norvik.UI.Tests;

public class TweenTests : UITestBase
{
    [Fact]
    public void The_update_pass_moves_the_property_and_completes_once()
    {
        var image = new GImage();
        int completed = 0;
        GTween.To(0, 1, 1).SetTarget(image, TweenPropType.Alpha).SetEase(EaseType.Linear).OnComplete(_ => completed++);

        TweenManager.Update(0.25f);
        Assert.Equal(0.25f, image.Alpha, 3);
        TweenManager.Update(1);
        // One more update after the end would raise a second completion if the finished tween were
        // still active.
        TweenManager.Update(1);

        Assert.Equal(1, image.Alpha);
        Assert.Equal(1, completed);
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void Killing_with_complete_jumps_to_the_end_and_disposed_targets_stop_their_tweens()
    {
        var moved = new GImage();
        var disposed = new GImage();
        GTween.To(0, 100, 1).SetTarget(moved, TweenPropType.X).SetDelay(0.5f);
        GTween.To(0, 100, 1).SetTarget(disposed, TweenPropType.X);

        TweenManager.Update(0.25f);
        // A quarter of a second is still within the delay of 0.5, so the value has not moved.
        Assert.Equal(0, moved.X);
        // Completing skips the remaining delay as well as the duration and sets X to its end
        // value.
        GTween.Kill(moved, complete: true);
        disposed.Dispose();
        TweenManager.Update(0.25f);

        Assert.Equal(100, moved.X);
        Assert.Equal(0, TweenManager.ActiveCount);
    }
}
