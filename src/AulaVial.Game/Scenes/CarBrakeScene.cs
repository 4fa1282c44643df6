using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// The brake simulator scene: the track, the car, the chase camera, the day's light and sky, and
/// one object carrying the scene controller, the car wrapper and the attempt and score managers.
/// </summary>
public static class CarBrakeScene
{
    public const string BackButton = "BtnVolverAlPanel";
    public const string ControllerName = "CarBrakeSceneController";

    public static void Build(Scene scene)
    {
        var track = BrakeTrack.Build(scene);
        BrakeTrackScenery.Build(scene, track.Root);
        var car = BrakeCar.Build(scene, track.CloseSpawner.WorldPosition);
        Sky(scene);
        var camera = ChaseCamera(scene, car);
        var rain = Rain(camera);

        var canvas = Widgets.NewCanvas(scene, SceneKit.CanvasName).GameObject;
        var hud = CarBrakeSceneHud.Build(canvas);

        var root = scene.CreateObject(ControllerName);
        var player = root.AddComponent<PlayerController>();
        player.player = car.Transform;
        player.brakeDistance = car.GetComponent<BrakeDistance>();
        player.closeSpawner = track.CloseSpawner;
        player.mediumSpawner = track.MediumSpawner;
        player.farSpawner = track.FarSpawner;
        player.lightArrray = BrakeCar.Headlights(car);

        var attempts = root.AddComponent<AttemptsManager>();
        (attempts.attempt1, attempts.attempt2, attempts.attempt3) = (hud.Lights[0], hud.Lights[1], hud.Lights[2]);

        var score = root.AddComponent<ScoreManager>();
        score.coneZone = track.ConeLine;
        score.playerFrontPosition = car.FindChild(CarSetup.FrontPointName)!.Transform;

        var controller = root.AddComponent<CarBrakeSceneController>();
        controller.frozenRoad = track.FrozenRoad;
        controller.rainObject = rain;
        controller.roadMaterial = track.RoadCollider;
        controller.dryRoadMaterial = BrakeTrack.DryRoad;
        controller.wetRoadMaterial = BrakeTrack.WetRoad;
        controller.iceRoadMaterial = BrakeTrack.IceRoad;
        controller.txtVelocity = hud.Velocity;
        controller.txtBrakeDistance = hud.BrakeDistance;
        controller.txtResult = hud.Result;

        hud.Brake.GameObject.AddComponent<MouseDown>().cbsc = controller;
        hud.Back.OnClick.AddListener(controller.BackToHub);
    }

    private static void Sky(Scene scene)
    {
        var settings = scene.CreateObject("RenderSettings").AddComponent<RenderSettings>();
        settings.Sky = Engine.Sky.Clear();
        settings.AmbientColor = new Color(0.52f, 0.55f, 0.60f);
        settings.FogColor = new Color(0.70f, 0.80f, 0.90f);
        settings.Fog = false;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(40, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
    }

    /// <summary>Behind and above the car, looking well down the road so the zone is seen coming.</summary>
    private static GameObject ChaseCamera(Scene scene, GameObject car)
    {
        var cameraObject = scene.CreateObject(SceneKit.CameraName);
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.Background;
        camera.FieldOfView = 55f;
        camera.FarClip = 1400f;
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.Target = car;
        follow.Offset = new Vector3(0, 2.6f, -7.2f);
        follow.LookAt = new Vector3(0, 1.1f, 14f);
        cameraObject.Transform.Position = car.Transform.Position + follow.Offset;
        cameraObject.Transform.Rotation = Quaternions.LookRotation(follow.LookAt - follow.Offset);
        return cameraObject;
    }

    /// <summary>Rain streaks around the camera, hidden until a wet run shows them.</summary>
    private static GameObject Rain(GameObject camera)
    {
        var rain = new GameObject("Rain", camera);
        rain.Transform.Position = new Vector3(0, 0, 12);
        var field = rain.AddComponent<ParticleField>();
        field.Count = 900;
        field.Velocity = new Vector3(0.8f, -15f, 0);
        rain.SetActive(false);
        return rain;
    }
}
