/*
 * Covers the camera's view with a coloured picture and changes its alpha over time. The public
 * overloads fill in colour, times and what to do without a camera; the private ones ask Overlay
 * for the picture and then start a routine on the StaticCoroutine runner. Overlay has to come
 * first, because it also puts that runner on the camera. FadeToAlpha goes from covered to clear,
 * FadeToColor from clear to covered, and Blink does both in turn. Without a camera no routine
 * starts, so onComplete is not run either.
 */
using System.Collections;
using AulaVial.Engine;

namespace AulaVial.Core;

/// <summary>
/// Full-screen colour overlay effects (fades, blinks) on the scene's camera. The overlay is a
/// "FadeCanvas" child of the camera, drawn above everything; the effects run on the camera's
/// <see cref="StaticCoroutine"/> runner.
/// </summary>
public static class CameraEffects
{
    public const string FadeCanvasName = "FadeCanvas";
    public const int FadeCanvasSortOrder = 100;
    private const string NoCamera = "No hay camaras activas.";
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    public static void FadeToAlpha() => FadeToAlpha(Black, 0.5f, null, Dev("From CameraEffects -> "));

    public static void FadeToAlpha(Color color, float time) => FadeToAlpha(color, time, null, Dev("From CameraEffects -> "));

    public static void FadeToAlpha(Color color, float time, Action onComplete) => FadeToAlpha(color, time, onComplete, Dev("From CameraEffects -> "));

    public static void FadeToColor() => FadeToColor(Black, 0.5f, null, Dev("From CameraEffects -> "));

    public static void FadeToColor(Color color, float time) => FadeToColor(color, time, null, Dev("From CameraEffects.FadeToColor -> "));

    public static void FadeToColor(Color color, float time, Action onComplete) => FadeToColor(color, time, onComplete, Dev("From CameraEffects.CheckCam -> "));

    public static void Blink() => Blink(Black, 0.15f, 0.15f, null, Dev("From CameraEffects -> "));

    /// <summary>
    /// The total is split into equal halves, but BlinkRoutine falls at double speed: a
    /// totalDuration of 1 gives about 0.5 s of rise and 0.25 s of fall.
    /// </summary>
    public static void Blink(Color color, float totalDuration) =>
        Blink(color, totalDuration * 0.5f, totalDuration * 0.5f, null, () =>
        {
            if (Log.IsDevelopmentBuild)
            {
                Log.Warning("From CameraEffects -> " + NoCamera);
                Log.Error(NoCamera);
            }
        });

    public static void Blink(Color color, float timeToColor, float timeToAlpha) => Blink(color, timeToColor, timeToAlpha, null, Always());

    public static void Blink(Color color, float totalDuration, Action onComplete) =>
        Blink(color, totalDuration * 0.5f, totalDuration * 0.5f, onComplete, Always());

    public static void Blink(Color color, float timeToColor, float timeToAlpha, Action onComplete) =>
        Blink(color, timeToColor, timeToAlpha, onComplete, Always());

    public static void SetColor() => SetColor(Black, Dev("From CameraEffects -> "));

    public static void SetColor(Color color) => SetColor(color, Always());

    /// <summary>Stops every sequence on the current runner, fades included; no completion runs.</summary>
    public static void StopAllCoroutines() => StaticCoroutine.Instance?.StopAllCoroutines();

    private static void FadeToAlpha(Color color, float time, Action? onComplete, Action noCamera)
    {
        if (Overlay(noCamera) is { } overlay)
        {
            StaticCoroutine.Instance!.DoRoutine(FadeToAlphaRoutine(overlay, color, time), onComplete);
        }
    }

    private static void FadeToColor(Color color, float time, Action? onComplete, Action noCamera)
    {
        if (Overlay(noCamera) is { } overlay)
        {
            StaticCoroutine.Instance!.DoRoutine(FadeToColorRoutine(overlay, color, time), onComplete);
        }
    }

    private static void Blink(Color color, float timeToColor, float timeToAlpha, Action? onComplete, Action noCamera)
    {
        if (Overlay(noCamera) is { } overlay)
        {
            StaticCoroutine.Instance!.DoRoutine(BlinkRoutine(overlay, color, timeToColor, timeToAlpha), onComplete);
        }
    }

    /// <summary>
    /// Changes the colour at once, with no routine. Enabled stays as the last effect left it, and a
    /// newly made overlay starts disabled.
    /// </summary>
    private static void SetColor(Color color, Action noCamera)
    {
        if (Overlay(noCamera) is { } overlay)
        {
            overlay.Color = color;
        }
    }

    /// <summary>
    /// With time 0.5 the alpha drops by 2 per second, so a frame of 0.02 s takes off 0.04. A time
    /// of 0 gives an infinite rate, which ends the ramp on its first step.
    /// </summary>
    private static IEnumerator FadeToAlphaRoutine(Image overlay, Color c, float time)
    {
        Begin(overlay, c, 1f);
        // Lets one frame show the starting alpha before the ramp begins to move it.
        yield return null;
        yield return Ramp(overlay, c, 1f, -1f / time, f => f >= 0.01f);
        Clear(overlay);
    }

    private static IEnumerator FadeToColorRoutine(Image overlay, Color c, float time)
    {
        Begin(overlay, c, 0f);
        yield return null;
        yield return Ramp(overlay, c, 0f, 1f / time, f => f <= 0.995f);
        // The ramp stops short of 1, so the end colour is set here, with the alpha of c itself.
        // The overlay stays enabled and keeps covering the view until a later effect clears it.
        overlay.Color = c;
    }

    private static IEnumerator BlinkRoutine(Image overlay, Color c, float timeToColor, float timeToAlpha)
    {
        Begin(overlay, c, 0f);
        yield return null;
        yield return Ramp(overlay, c, 0f, 1f / timeToColor, f => f <= 0.99f);
        // Ramp does not draw the value that leaves its range, so full cover is set by hand and
        // held for a frame before the fall.
        overlay.Color = new Color(c.r, c.g, c.b, 1f);
        yield return null;
        // The fall takes half of timeToAlpha.
        yield return Ramp(overlay, c, 1f, -2f / timeToAlpha, f => f >= 0.005f);
        Clear(overlay);
    }

    /// <summary>
    /// Replaces the alpha of the given colour with the routine's starting one, and enables the
    /// picture, which Clear or its creation left disabled.
    /// </summary>
    private static void Begin(Image overlay, Color c, float alpha)
    {
        overlay.Enabled = true;
        overlay.Color = new Color(c.r, c.g, c.b, alpha);
    }

    /// <summary>
    /// Reached only when a routine runs to its end. After StopAllCoroutines the overlay keeps the
    /// last colour drawn and stays enabled.
    /// </summary>
    private static void Clear(Image overlay)
    {
        overlay.Color = new Color(0f, 0f, 0f, 0f);
        overlay.Enabled = false;
    }

    /// <summary>Moves the overlay's alpha by <paramref name="perSecond"/> each frame, drawing it while <paramref name="inside"/> holds.</summary>
    private static IEnumerator Ramp(Image overlay, Color c, float from, float perSecond, Func<float, bool> inside)
    {
        var f = from;
        while (true)
        {
            // Scaling by the frame's time keeps the duration the same at any frame rate. The sign
            // of perSecond has to lead f out of the range that inside accepts, or the loop does
            // not end.
            f += perSecond * Time.DeltaTime;
            if (!inside(f))
            {
                yield break;
            }
            overlay.Color = new Color(c.r, c.g, c.b, f);
            yield return null;
        }
    }

    /// <summary>The overlay picture of the scene's camera, created on first use; null (after the message) without a camera.</summary>
    private static Image? Overlay(Action noCamera)
    {
        var scene = SceneManager.ActiveScene;
        // Prefers the main camera and otherwise takes one found in the active scene; with no scene
        // there is nothing to search and the result is null.
        var camera = Camera.Main ?? scene?.FindObjectOfType<Camera>();
        if (camera is null)
        {
            noCamera();
            return null;
        }
        // The callers use StaticCoroutine.Instance without a null check right after this method,
        // relying on the runner added here.
        if (camera.GetComponent<StaticCoroutine>() is null)
        {
            camera.AddComponent<StaticCoroutine>();
        }
        var canvasObject = camera.GameObject.FindChild(FadeCanvasName);
        // Inactive objects are searched too, so a hidden picture is reused instead of a second
        // canvas being stacked on the same camera.
        if (canvasObject is not null && canvasObject.GetComponentInChildren<Image>(includeInactive: true) is { } existing)
        {
            return existing;
        }
        return CreateFadeCanvas(camera.GameObject);
    }

    private static Image CreateFadeCanvas(GameObject cameraObject)
    {
        var canvas = Widgets.NewCanvas(cameraObject.Scene, FadeCanvasName, FadeCanvasSortOrder, cameraObject);
        var picture = Widgets.NewImage(canvas.GameObject, "Fade");
        picture.RectTransform.Stretch();
        // The picture spans the whole canvas, so it must not catch the clicks meant for the
        // controls below it.
        picture.RaycastTarget = false;
        picture.Texture = Resources.Load<Texture>("white");
        // A missing texture is only reported, and only in development builds; the picture is still
        // returned and used.
        if (picture.Texture is null && Log.IsDevelopmentBuild)
        {
            Log.Warning("From CameraEffects.CreateFadeCanvas -> Falta Textura base.");
            Log.Warning("No existe el recurso de textura \"white\".");
        }
        picture.Enabled = false;
        return picture;
    }

    /// <summary>
    /// The build is checked when the action runs, not when it is made, so nothing is logged while a
    /// camera exists.
    /// </summary>
    private static Action Dev(string prefix) => () =>
    {
        if (Log.IsDevelopmentBuild)
        {
            Log.Warning(prefix + NoCamera);
        }
    };

    /// <summary>
    /// Unlike Dev, warns in release builds as well.
    /// </summary>
    private static Action Always() => () => Log.Warning("From CameraEffects -> " + NoCamera);
}
