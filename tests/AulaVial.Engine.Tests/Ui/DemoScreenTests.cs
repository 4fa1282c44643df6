/*
 * Loads the demo screen in a headless host and checks that its start state leaves the avatar
 * visible, at full scale, in place and without logged errors.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

public class DemoScreenTests
{
    [Fact]
    public void DemoScreenBuildsAndShowsTheAvatarAfterItsState()
    {
        using var host = TestHost.With(DemoScreen.Build, "Demo");
        host.RunFor(0.2f);
        var avatar = host.Scenes.ActiveScene!.Get<Image>("Avatar");
        Assert.True(avatar.GameObject.ActiveInHierarchy);
        Assert.Equal(System.Numerics.Vector2.One, avatar.RectTransform.Scale);
        // Follows from a 1280 by 720 canvas. The centred panel's right edge is 640 + 550 = 1190,
        // less the inset 32 and width 84 gives 1074; its top is 360 + 20 - 300 = 80, plus 16 gives
        // 96.
        Assert.Equal(new Rect(1074, 96, 84, 84), avatar.RectTransform.WorldRect);
        Assert.Empty(host.Errors());
    }
}
