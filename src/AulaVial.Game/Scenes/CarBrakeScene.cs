using System.Numerics;
using AulaVial.Engine;
using AulaVial.Car;
using AulaVial.Car.Brake;
using AulaVial.PlayerHub;
using AulaVial.Screens.Models;
using AulaVial.Screens.Track;
using AulaVial.Core;

namespace AulaVial.Screens;

/// <summary>
/// The brake simulator scene: the track, the car, the chase camera with the drunk vision, the
/// day's light and the conditions' skies, rain and fog, and one object carrying the scene
/// controller, the car wrapper, the attempt, score and round managers, the screen controller and
/// the lighting shortcuts.
/// </summary>
public static class CarBrakeScene
{
    public const string ControllerName = "CarBrakeSceneController";
    public const string RainName = "Rain";
    public const string SprayName = "Spray";

    public static void Build(Scene scene)
    {
        // What the car, the cones, the scoring and the controller share; it lives as long as the scene.
        var context = new CarSceneContext();
        var track = BrakeTrack.Build(scene, context);
        BrakeTrackScenery.Build(scene, track.Root);
        var car = BrakeCar.Build(scene, track.CloseSpawner.WorldPosition, context);
        var (look, sun) = Sky(scene);
        var camera = ChaseCamera(scene, car);
        var drunk = camera.AddComponent<DrunkEffect>();
        drunk.m_RGBShiftFactor = 0.35f;
        drunk.Enabled = false;
        var rain = Rain(scene, car, track.Road);

        var canvas = Widgets.NewCanvas(scene, SceneKit.CanvasName).GameObject;
        var hudRoot = Widgets.NewRect(canvas, "Hud");
        hudRoot.Stretch();
        var hud = CarBrakeSceneHud.Build(hudRoot.GameObject);
        var runs = BrakeRuns.Create();
        var panels = CarBrakeScenePanels.Build(canvas, runs.Count);

        var root = scene.CreateObject(ControllerName);
        var player = root.AddComponent(new PlayerController(context)
        {
            player = car.Transform,
            brakeDistance = car.GetComponent<BrakeDistance>(),
            closeSpawner = track.CloseSpawner,
            mediumSpawner = track.MediumSpawner,
            farSpawner = track.FarSpawner,
            lightArrray = BrakeCar.Headlights(car),
        });

        var attempts = root.AddComponent(new AttemptsManager
        {
            attempt1 = hud.Lights[0],
            attempt2 = hud.Lights[1],
            attempt3 = hud.Lights[2],
        });

        var score = root.AddComponent(new ScoreManager(context)
        {
            coneZone = track.ConeLine,
            playerFrontPosition = car.FindChild(CarSetup.FrontPointName)!.Transform,
        });

        var rounds = root.AddComponent(new RoundManager { roundList = runs });

        var animator = canvas.AddComponent<Animator>();
        CarBrakeScenePanels.States(animator, panels, hudRoot.GameObject);
        var ui = root.AddComponent(new CarBrakeSceneUiController
        {
            uiAnimator = animator,
            txtRoundTitle = panels.Title,
            txtDescription = panels.Description,
            txtRoundNumber = panels.Number,
            progressMarks = panels.Marks,
            txtVelocity = hud.Velocity,
            txtBrakeDistance = hud.BrakeDistance,
            modeText = hud.Mode,
            modeButtons = hud.ModeButtons,
            dayRoad = track.Road,
            nightRoad = track.NightRoad,
            clearSkybox = look.Sky,
            cloudSkyBox = RainSky(),
            nightSkyBox = Engine.Sky.Night(),
            dayLightColor = look.AmbientColor,
            carAnimmator = car.GetComponent<Animator>(),
            drunkEffect = drunk,
            renderSettings = look,
            sun = sun,
            headlights = player.lightArrray,
        });

        var controller = root.AddComponent(new CarBrakeSceneController(context)
        {
            uiController = ui,
            player = player,
            attemptsManager = attempts,
            scoreManager = score,
            roundManager = rounds,
            statsManager = panels.Stats,
            frozenRoad = track.FrozenRoad,
            rainObject = rain,
            speedSign = track.Root.GetComponentInChildren<SpeedLimitSign>(includeInactive: true),
            roadMaterial = track.RoadCollider,
            dryRoadMaterial = BrakeTrack.DryRoad,
            wetRoadMaterial = BrakeTrack.WetRoad,
            iceRoadMaterial = BrakeTrack.IceRoad,
            renderSettings = look,
            txtResult = hud.Result,
        });

        var lighting = root.AddComponent<LightmapSwitcher>();
        lighting.lightMaps = LightmapSwitcher.RoadSets();
        lighting.sun = sun;
        lighting.renderSettings = look;
        root.AddComponent<InputManager>();

        hud.Brake.GameObject.AddComponent<MouseDown>().cbsc = controller;
        panels.Start.OnClick.AddListener(controller.StartRound);
        panels.Continue.OnClick.AddListener(controller.LoadGpsScene);
        ModeButtons(hud.ModeButtons, controller);
        FadingTexts(track.Root);
    }

    /// <summary>The demo course's shortcuts: every condition at its usual speed, and 120 on a dry road.</summary>
    private static void ModeButtons(GameObject parent, CarBrakeSceneController c)
    {
        CarBrakeSceneHud.ModeButton(parent, "BtnModoNormal80", "NORMAL 80", () => c.SelectNormalMode(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoNormal120", "NORMAL 120", () => c.SelectNormalMode(120));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoEbrio1", "ÉBRIO 1", () => c.SelectDrunkMode1(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoEbrio2", "ÉBRIO 2", () => c.SelectDrunkMode2(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoEbrio3", "ÉBRIO 3", () => c.SelectDrunkMode3(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoMojado", "MOJADO", () => c.SelectWetMode(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoHelado", "HELADO", () => c.SelectIceMode(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoNiebla", "NIEBLA", () => c.SelectFogMode(80));
        CarBrakeSceneHud.ModeButton(parent, "BtnModoNoche", "NOCHE 100", () => c.SelectNightMode(100));
    }

    /// <summary>
    /// Every text beside and on the road fades with distance once fog or night switch fading on,
    /// and takes the light like the paint it is: at night only the headlights show it.
    /// </summary>
    private static void FadingTexts(GameObject trackRoot)
    {
        foreach (var text in trackRoot.GetComponentsInChildren<WorldText>(includeInactive: true))
        {
            text.Lit = true;
            text.GameObject.AddComponent<FadeByDistance>();
        }
    }

    /// <summary>A low, dark overcast: rain, ice and fog all come under it.</summary>
    private static Sky RainSky()
    {
        // Starts from the cloudy sky and replaces three of its colours; the rest stays as Cloudy
        // sets it.
        var sky = Engine.Sky.Cloudy();
        sky.Zenith = new Color(0.30f, 0.32f, 0.36f);
        sky.Horizon = new Color(0.55f, 0.57f, 0.60f);
        sky.CloudColor = new Color(0.40f, 0.42f, 0.45f);
        return sky;
    }

    /// <summary>
    /// Sets up clear daylight with fog off. A fog colour is set all the same, so it is there if fog
    /// is switched on.
    /// </summary>
    private static (RenderSettings Look, Light Sun) Sky(Scene scene)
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
        return (settings, light);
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
        // Puts the camera in its following position at once, so that the first view does not
        // depend on CameraFollow having run.
        cameraObject.Transform.Position = car.Transform.Position + follow.Offset;
        // LookAt and Offset are both relative to the car, so their difference is the viewing
        // direction: (0, -1.5, 21.2), about 4 degrees downwards.
        cameraObject.Transform.Rotation = Quaternions.LookRotation(follow.LookAt - follow.Offset);
        return cameraObject;
    }

    /// <summary>
    /// Rain: streaks that travel with the camera, the dark gloss of a wet road mirroring the sky far
    /// ahead (the road's asphalt drawn wet), and the spray behind the car, hidden until a wet run shows them.
    /// </summary>
    private static GameObject Rain(Scene scene, GameObject car, GameObject road)
    {
        var rain = scene.CreateObject(RainName);
        var look = rain.AddComponent<WetRoadLook>();
        look.asphalt = RoadModel.Asphalt(road).ToList();
        look.wet = RoadModel.Wetted(look.asphalt[0].Material!, RoadModel.Wet, 0.9f, shininess: 80, reflection: 2.5f);
        var spray = new GameObject(SprayName, rain);
        var droplets = spray.AddComponent<ParticleField>();
        droplets.Count = 0;
        droplets.Volume = new Vector3(2.0f, 0.7f, 2.4f);
        droplets.Velocity = new Vector3(0, 0.6f, 17f);
        droplets.StreakLength = 0.06f;
        droplets.Width = 3f;
        droplets.Color = new Color(0.82f, 0.85f, 0.90f, 0.32f);
        droplets.Seed = 5;
        spray.AddComponent<RoadSpray>().car = car.GetComponent<Rigidbody>();
        var streaks = new GameObject("RainStreaks", rain);
        streaks.AddComponent<FollowMainCamera>();
        var field = streaks.AddComponent<ParticleField>();
        field.Count = 900;
        field.Velocity = new Vector3(0.8f, -15f, 0);
        rain.SetActive(false);
        return rain;
    }
}
