using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Circuit;
using AulaVial.Core;
using AulaVial.PlayerHub;

namespace AulaVial.Screens.Circuit;

/// <summary>
/// The GPS circuit scene: the town, the autopilot car with the camera riding behind it, the day's
/// light and sky, the screen, and one object carrying the scene controller, the car wrapper, the
/// attempt, score and round managers and the screen controller. The scene events are bound here.
/// </summary>
public static class CarCircuitScene
{
    public const string ControllerName = "CarCircuitSceneController";

    public static void Build(Scene scene)
    {
        // What the car, the cones, the scoring and the controller share; it lives as long as the scene.
        var context = new CarSceneContext();
        var town = CarCircuitTown.Build(scene, context);
        CarCircuitScenery.Build(town.Root);
        var car = CircuitCar.Build(town.SpawnZone.WorldPosition, context);
        Sky(scene);
        ChaseCamera(scene, car);

        var canvas = Widgets.NewCanvas(scene, SceneKit.CanvasName).GameObject;
        var root = scene.CreateObject(ControllerName);

        var wrapper = root.AddComponent(new AutomaticCarController(context)
        {
            player = car.Transform,
            brakeDistance = car.GetComponent<BrakeDistance>(),
            spawnZone = town.SpawnZone,
            autoCarController = car.GetComponent<CarAutoController>(),
        });

        var hud = CarCircuitHud.Build(canvas, root);
        var attempts = root.AddComponent(new AttemptsManager
        {
            attempt1 = hud.Lights[0],
            attempt2 = hud.Lights[1],
            attempt3 = hud.Lights[2],
        });
        var front = car.FindChild(CarSetup.FrontPointName)!.Transform;
        var score = root.AddComponent(new ScoreManager(context) { coneZone = town.ConeLine, playerFrontPosition = front });
        var rounds = root.AddComponent(new RoundManager { roundList = CircuitRecord.Rounds() });
        var reaction = root.AddComponent(new ReactionTimer { carFront = front, obstacle = town.Obstacle.Transform });

        var controller = root.AddComponent(new CarCircuitSceneController(context)
        {
            roadObstacle = town.Obstacle,
            uiController = hud.Ui,
            statsManager = hud.Stats,
            roundManager = rounds,
            scoreManager = score,
            carController = wrapper,
            attemptsManager = attempts,
            reactionTimer = reaction,
        });
        hud.Left.OnClick.AddListener(controller.SelectLeftDirection);
        hud.Right.OnClick.AddListener(controller.SelectRightDirection);
        hud.Start.OnClick.AddListener(controller.StartNewGame);
        hud.Back.OnClick.AddListener(controller.LoadMainScene);
        hud.Brake.GameObject.AddComponent<BrakeTouch>().controller = controller;

        BindZones(town, controller, car.GetComponent<LookAtTarget>()!, hud.Gps);
    }

    private static void BindZones(CarCircuitTown town, CarCircuitSceneController controller, LookAtTarget lookAt, GpsController gps)
    {
        // Only a car that took the right branch at the fork meets it.
        town.HazardZone.onEnter.AddListener(() => controller.AppearObstacle(true));
        town.SpeedZone.onEnter.AddListener(controller.SetupMaxSpeed);
        town.MessageRing.onEnter.AddListener(() => gps.PlayAudio(GpsController.Voice.Message));
        foreach (var (zone, target) in town.Guides)
        {
            zone.onEnter.AddListener(() =>
            {
                lookAt.target = target;
                lookAt.Enabled = true;
                lookAt.LookAt();
            });
        }
        // Where a junction's steering starts the guidance lets go of the car.
        foreach (var edge in town.ChoiceEdges)
        {
            edge.onExit.AddListener(() => lookAt.Enabled = false);
        }
    }

    private static void Sky(Scene scene)
    {
        var settings = scene.CreateObject("RenderSettings").AddComponent<RenderSettings>();
        // Qualified with Engine because plain Sky would mean this method.
        settings.Sky = Engine.Sky.Clear();
        settings.AmbientColor = new Color(0.54f, 0.56f, 0.60f);
        settings.FogColor = new Color(0.72f, 0.80f, 0.90f);
        settings.Fog = false;
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(45, -40, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;
    }

    /// <summary>Behind and above the car, looking down the street ahead.</summary>
    private static void ChaseCamera(Scene scene, GameObject car)
    {
        var cameraObject = scene.CreateObject(SceneKit.CameraName);
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Theme.Background;
        camera.FieldOfView = 58f;
        camera.FarClip = 900f;
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.Target = car;
        follow.Offset = new Vector3(0, 2.8f, -7.4f);
        follow.LookAt = new Vector3(0, 1.2f, 12f);
        // The offset is added unrotated, which puts the camera behind the car only while it heads
        // north, as at the spawn. The view direction is (0, -1.6, 19.4), about 5° downwards.
        cameraObject.Transform.Position = car.Transform.Position + follow.Offset;
        cameraObject.Transform.Rotation = Quaternions.LookRotation(follow.LookAt - follow.Offset);
    }
}
