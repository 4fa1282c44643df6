using System.Numerics;
using AulaVial.Engine;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.PlayerHub;
using AulaVial.Screens;
using AulaVial.Car;
using AulaVial.Car.Brake;

namespace AulaVial.Drive;

/// <summary>
/// Drives the real brake-test scene headless, in a host of its own: starts one run, brakes at a
/// set frame from the run's start and reports the stop. The same inputs always give the same
/// stop; nothing leaves the machine (the backend is a transport that never answers).
/// </summary>
public static class BrakeSceneDrive
{
    /// <summary>
    /// One attempt: where the car stood when it stopped relative to the zone, the score, where its
    /// front stood, what the meter read, its heading, and the speed and front position at the brake.
    /// </summary>
    public sealed record Stop(ZeltaCar.PlayerStatus Status, int Score, float FrontZ, int Meter, float YawDegrees, float StopSeconds,
        float BrakeSpeedKmh, float BrakeFrontZ)
    {
        public bool InZone => Status == ZeltaCar.PlayerStatus.InScoreZone && Score > 0;
    }

    private const float MaxSeconds = 90f;

    /// <summary>When the run starts, in game seconds from the scene's load.</summary>
    public const float StartSeconds = 0.5f;

    /// <summary>Run <paramref name="run"/> (1–7) braked at <paramref name="brakeAt"/> s from its start (null: never), at <paramref name="fps"/> frames a second.</summary>
    public static Stop Drive(int run, float? brakeAt, float fps = 60, Action<float, PlayerController>? trace = null) =>
        DriveFrames(run, brakeAt is { } at ? (int)MathF.Ceiling(at * fps - 1e-3f) : null, fps, trace);

    /// <summary>The same, braking before frame <paramref name="brakeFrame"/> of the run (frame k starts at k / fps s).</summary>
    public static Stop DriveFrames(int run, int? brakeFrame, float fps, Action<float, PlayerController>? trace = null) =>
        DriveFramesUntil(run, fps, (frame, player, front, brake) =>
        {
            if (frame == brakeFrame)
            {
                brake();
            }
            trace?.Invoke(frame / fps, player);
        });

    /// <summary>
    /// The run driven by <paramref name="driver"/>, called before every frame with the frame's
    /// number, the car, its front's position along the road and the brake command.
    /// </summary>
    public static Stop DriveFramesUntil(int run, float fps, Action<int, PlayerController, float, Action> driver)
    {
        using var host = NewHost();
        var scene = host.LoadFirstScene(GameScenes.CarBrake);
        var dt = 1f / fps;
        // The run starts half a second in at every rate: 20, 30, 60 and 144 frames a second and the
        // 50 physics steps a second all meet there, so the same moment means the same physics.
        var lead = (int)MathF.Round(StartSeconds * fps);
        for (var i = 0; i < lead; i++)
        {
            host.Tick(dt);
        }
        var controller = scene.FindObjectOfType<CarBrakeSceneController>()!;
        var player = scene.FindObjectOfType<PlayerController>()!;
        var score = scene.FindObjectOfType<ScoreManager>()!;
        var front = score.playerFrontPosition!;
        var stopped = false;
        var stoppedAt = 0f;
        var frames = 0;
        var status = ZeltaCar.PlayerStatus.BeforeScoreZone;
        void Stopped()
        {
            if (!stopped)
            {
                stopped = true;
                stoppedAt = frames * dt;
                status = player.playerStatus;
            }
        }
        controller.Context.OnBrake += Stopped;
        controller.StartRoundAt(run - 1);
        var brakeSpeed = 0f;
        var brakeZ = float.NaN;
        var braked = false;
        void Brake()
        {
            if (!braked)
            {
                braked = true;
                brakeSpeed = player.GetCurrentVelocity();
                brakeZ = front.WorldPosition.Z;
            }
            controller.Brake();
        }
        while (!stopped && frames * dt < MaxSeconds)
        {
            driver(frames, player, front.WorldPosition.Z, Brake);
            host.Tick(dt);
            frames++;
        }
        controller.Context.OnBrake -= Stopped;
        var forward = Vector3.Transform(Vector3.UnitZ, player.player!.WorldRotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return new Stop(status, stopped ? score.score : 0, front.WorldPosition.Z, player.GetTotalBrakeDistance(),
            yaw, stopped ? stoppedAt : float.NaN, brakeSpeed, brakeZ);
    }

    /// <summary>A host with the game's scenes, a signed-in player in the simulator round and a backend that never answers.</summary>
    public static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new HostOptions
        {
            RandomSeed = 1,
            LogToConsole = false,
            HttpTransport = new FakeHttpTransport(),
            PingTransport = new FakePingTransport(),
            NameResolver = new FakeNameResolver(),
            // Nothing here saves preferences; should anything try, it stays out of the player's own.
            PreferencesPath = Path.Combine(Path.GetTempPath(), "aulavial-drive", "prefs.json"),
        });
        host.MakeCurrent();
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "sin-servidor-0001", "127.0.0.1");
        GameScenes.Register();
        GameDataParticipante.getInstance().Participante = Serialized.Participante.init(new Serialized.Participante
        {
            id = 1, codigo = 1, apodo = "Prueba", avatar = "avatar_01", ronda = 2, puntos = Serialized.Participante.INIT_POINTS,
        });
        return host;
    }
}
