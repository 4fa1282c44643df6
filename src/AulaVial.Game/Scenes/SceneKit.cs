using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Screens;

/// <summary>What every scene starts with: a main camera (the fades live under it) and a screen canvas.</summary>
public static class SceneKit
{
    public const string CameraName = "Main Camera";
    public const string CanvasName = "Canvas";

    /// <summary>Creates the camera and the main canvas with the asphalt background; returns the canvas object.</summary>
    public static GameObject Base(Scene scene)
    {
        var cameraObject = scene.CreateObject(CameraName);
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>().ClearColor = Theme.Background;
        var canvas = Widgets.NewCanvas(scene, CanvasName);
        Widgets.NewImage(canvas.GameObject, "Background", Theme.Background).RectTransform.Stretch();
        return canvas.GameObject;
    }

    /// <summary>Dashed centre line of a road, drawn across the bottom of a screen.</summary>
    public static void RoadBand(GameObject parent, float height = 120)
    {
        var road = Widgets.NewImage(parent, "Road", Theme.Road);
        road.RaycastTarget = false;
        road.RectTransform.Pin(left: 0, right: 0, bottom: 0, height: height);
        var edge = Widgets.NewImage(road.GameObject, "RoadEdge", Theme.Accent);
        edge.RaycastTarget = false;
        edge.RectTransform.Pin(left: 0, top: 10, right: 0, height: 6);
        for (var x = 20f; x < Canvas.ReferenceWidth; x += 160f)
        {
            var dash = Widgets.NewImage(road.GameObject, "Dash", Theme.RoadLine);
            dash.RaycastTarget = false;
            dash.CornerRadius = 3;
            dash.RectTransform.Place(Anchor.Left, x, 8, 90, 10);
        }
    }
}
