/*
 * Gives its object a brief sideways wobble while it stands enlarged. OnEnable records the resting
 * position and scale and derives the enlarged scale from them, so it has to run before
 * ShakeObject. ShakeObject starts a coroutine that raises isShaking, enlarges the object and
 * undoes both after shakeDuration; Update moves X while the flag stands. OnDisable writes the
 * recorded pose back.
 */
using System.Collections;
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// A short shake and zoom (the circuit's phone when a message arrives). Works on a widget's
/// anchored position and scale, or on a 3D object's local position and scale.
/// </summary>
public class ObjectShake : Component
{
    public const float speed = 500f;
    public const float amount = 0.005f;
    public const float scaleConstant = 1.15f;

    public Vector3 originalLocalPosition;
    public Vector3 originalLocalScale;
    public Vector3 targetScale;
    public bool isShaking;
    public WaitForSeconds shakeDuration = new(0.5f);

    protected override void OnEnable()
    {
        originalLocalPosition = LocalPosition;
        originalLocalScale = LocalScale;
        targetScale = originalLocalScale * scaleConstant;
    }

    protected override void OnDisable()
    {
        LocalPosition = originalLocalPosition;
        LocalScale = originalLocalScale;
    }

    public void ShakeObject() => StartCoroutine(Shake());

    protected override void Update()
    {
        if (isShaking)
        {
            var p = LocalPosition;
            // The sine takes radians, so at 60 frames a second its argument advances about 8.3 per
            // frame; one frame moves X by at most 0.005 either way.
            LocalPosition = p with { X = p.X + MathF.Sin(Time.TimeSinceStart * speed) * amount };
        }
    }

    private IEnumerator Shake()
    {
        isShaking = true;
        LocalScale = targetScale;
        yield return shakeDuration;
        isShaking = false;
        LocalScale = originalLocalScale;
    }

    private Vector3 LocalPosition
    {
        get => GameObject.RectTransform is { } rt ? new Vector3(rt.AnchoredPosition, 0) : Transform.Position;
        set
        {
            if (GameObject.RectTransform is { } rt)
            {
                rt.AnchoredPosition = new Vector2(value.X, value.Y);
            }
            else
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>
    /// A widget's scale has two axes: Z reads as 1, and the Z of targetScale (1.15) is dropped on
    /// writing.
    /// </summary>
    private Vector3 LocalScale
    {
        get => GameObject.RectTransform is { } rt ? new Vector3(rt.Scale, 1) : Transform.Scale;
        set
        {
            if (GameObject.RectTransform is { } rt)
            {
                rt.Scale = new Vector2(value.X, value.Y);
            }
            else
            {
                Transform.Scale = value;
            }
        }
    }
}
