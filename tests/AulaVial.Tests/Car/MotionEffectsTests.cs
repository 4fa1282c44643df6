/*
 * Checks three timed effects, RotateCar, ObjectShake and LookAtTarget, each alone on an object in
 * a small CarHost. With builds the object and hands out the component; a test then starts the
 * effect and runs the host to moments just before and just after a change is due. Those run times
 * add up within a test, so altering one shifts each later check.
 */
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Tests.Car;

/// <summary>The skid of the brake-test car, the shake of the phone, the turn towards a target.</summary>
public class MotionEffectsTests
{
    /// <summary>
    /// Turns the forward axis Z by q and measures its angle in the ground plane, in degrees from
    /// -180 to 180. A heading along +X gives f = (1, 0, 0) and so 90.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>
    /// The optional action runs after the component is added but while the scene is still being
    /// built, so it can place the object or add others before any time passes.
    /// </summary>
    private static CarHost With<T>(out T component, Action<GameObject>? more = null) where T : Component, new()
    {
        T? built = null;
        var t = new CarHost(scene =>
        {
            var go = new GameObject("Car");
            built = go.AddComponent<T>();
            more?.Invoke(go);
        });
        component = built!;
        return t;
    }

    [Fact]
    public void TheSkidStartsOneAndAHalfSecondsAfterTheBrakeAndEndsSixtyDegreesAround()
    {
        using var t = With<RotateCar>(out var skid);
        skid.StartRotation();
        Assert.True(skid.isRotating);
        t.Host.RunFor(1.45f);
        Assert.False(skid.canRotate);
        Assert.Equal(0f, Yaw(skid.Transform.Rotation), 3);
        t.Host.RunFor(0.1f);
        Assert.True(skid.canRotate);

        // The curve is read at timePassed / 8: half way round after 4 s of turning.
        t.Host.RunFor(4f);
        // About 4 of the 8 seconds have gone, so the yaw should be near 30, half of the final 60
        // degrees. Five seconds later the curve has run out and the angle stays at 60.
        Assert.InRange(Yaw(skid.Transform.Rotation), 25f, 35f);
        t.Host.RunFor(5f);
        Assert.Equal(60f, Yaw(skid.Transform.Rotation), 2);
    }

    [Fact]
    public void ASecondBrakeLogsAndSlowsTheSkidAndStopRotationRestoresTheTimeScale()
    {
        using var t = With<RotateCar>(out var skid);
        skid.StartRotation();
        t.Host.RunFor(0.5f);
        skid.StartRotation();
        Assert.Equal(1, t.Count("From RotateCar.StartRotation-> Brake pressed while braking."));
        // The repeated command adds 100/60 to the 8 that divides the time, giving about 9.67, so
        // the turn takes longer.
        Assert.Equal(8f + 100f / 60f, skid.rotationSpeed, 4);

        // One skid only: the second command started no turn of its own.
        t.Host.RunFor(1.05f);
        // This is 1.55 s after the first command but only 1.05 s after the second, so the delay
        // still counts from the first.
        Assert.True(skid.canRotate);
        // The turn runs in the physics step: two 0.02 s steps of it so far.
        Assert.Equal(0.04f, skid.timePassed, 3);

        skid.StopRotation();
        // The speed returns to 8 here, so a slowed skid does not carry over into the next one.
        Assert.Equal((false, false, 8f), (skid.isRotating, skid.canRotate, skid.rotationSpeed));
        var stoppedAt = skid.Transform.Rotation;
        t.Host.RunFor(1f);
        Assert.Equal(stoppedAt, skid.Transform.Rotation);

        skid.StartRotation();
        Assert.Equal(8f, skid.rotationSpeed);
        Assert.Equal(0f, skid.timePassed);
    }

    [Fact]
    public void StopRotationDuringTheDelayCancelsTheTurn()
    {
        using var t = With<RotateCar>(out var skid);
        skid.StartRotation();
        t.Host.RunFor(1f);
        // Stopped at 1 s, before the delay of 1.5 s is over; at 2 s the turn would have begun if
        // it were still pending.
        skid.StopRotation();
        t.Host.RunFor(1f);
        Assert.False(skid.canRotate);
    }

    [Fact]
    public void TwoShakesInARowEachEnlargeToTheRecordedScaleOnce()
    {
        using var t = With<ObjectShake>(out var shake, go =>
        {
            go.Transform.Scale = new Vector3(2, 2, 2);
            go.Transform.Position = new Vector3(1, 0, 0);
        });

        shake.ShakeObject();
        Assert.Equal(new Vector3(2.3f, 2.3f, 2.3f), shake.Transform.Scale);
        t.Host.RunFor(0.2f);
        shake.ShakeObject();
        // The enlargement is 1.15 times the recorded scale of 2. Taken from the current 2.3, the
        // second shake would reach 2.645.
        Assert.Equal(new Vector3(2.3f, 2.3f, 2.3f), shake.Transform.Scale);
        Assert.NotEqual(1f, shake.Transform.Position.X);

        // The first shake's end already stops the wobble; the second's end restores the same scale.
        t.Host.RunFor(0.35f);
        Assert.False(shake.isShaking);
        t.Host.RunFor(0.2f);
        Assert.Equal(new Vector3(2, 2, 2), shake.Transform.Scale);
        // The wobble is not undone when the shake ends, only when the object is hidden.
        var after = shake.Transform.Position.X;
        t.Host.RunFor(0.1f);
        Assert.Equal(after, shake.Transform.Position.X);
        // Hiding the object is what puts the recorded position back.
        shake.GameObject.SetActive(false);
        Assert.Equal(new Vector3(1, 0, 0), shake.Transform.Position);
    }

    [Fact]
    public void AShakenWidgetZoomsAboutItsOwnScale()
    {
        ObjectShake? shake = null;
        using var t = new CarHost(scene =>
        {
            var canvas = Widgets.NewCanvas(scene, "Canvas");
            var phone = Widgets.NewImage(canvas.GameObject, "Phone", Color.White);
            phone.RectTransform.Place(Anchor.Center, 10, 20, 200, 400);
            shake = phone.GameObject.AddComponent<ObjectShake>();
        });
        shake!.ShakeObject();
        Assert.Equal(new Vector2(1.15f, 1.15f), shake.GameObject.RectTransform!.Scale);
        t.Host.RunFor(0.6f);
        Assert.Equal(Vector2.One, shake.GameObject.RectTransform.Scale);
        Assert.Equal(20f, shake.GameObject.RectTransform.AnchoredPosition.Y);
    }

    [Fact]
    public void LookAtTurnsTowardsTheTargetAfterTheDelayUntilDisabled()
    {
        GameObject? target = null;
        using var t = With<LookAtTarget>(out var look, go =>
        {
            target = new GameObject("Target");
            target.Transform.Position = new Vector3(10, 0, 0);
        });
        look.target = target!.Transform;
        look.LookAt();
        // The checks at 1.7 s and 1.8 s bracket the moment when the turn begins.
        t.Host.RunFor(1.7f);
        Assert.False(look.flag);
        Assert.Equal(0f, Yaw(look.Transform.Rotation), 3);
        t.Host.RunFor(0.1f);
        Assert.True(look.flag);
        t.Host.RunFor(1f);
        Assert.Equal(90f, Yaw(look.Transform.Rotation), 1);

        look.Enabled = false;
        Assert.False(look.flag);
        target.Transform.Position = new Vector3(-10, 0, 0);
        look.Enabled = true;
        t.Host.RunFor(1f);
        // The target now lies on the opposite side, so an unchanged 90 shows that enabling the
        // component again does not resume the turn without a new LookAt.
        Assert.Equal(90f, Yaw(look.Transform.Rotation), 1);
    }
}
