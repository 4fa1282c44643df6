using System.Numerics;
using AulaVial.Engine;

namespace AulaVial;

/// <summary>
/// Drives the real brake-test scene headless, in a host of its own: starts one run, brakes at a
/// set moment from the run's start and reports the stop. The same inputs always give the same
/// stop; nothing leaves the machine (the backend is a transport that never answers).
/// </summary>
public static class BrakeSceneDrive
{
    /// <summary>One braked attempt: the verdict, the score, where the car's front stood and what the meter read.</summary>
    public sealed record Stop(bool InZone, int Score, float FrontZ, int Meter, float YawDegrees, float StopSeconds, float BrakeSpeedKmh, float BrakeZ);

    private const float MaxSeconds = 90f;

    /// <summary>When the run starts, in game seconds from the scene's load.</summary>
    public const float StartSeconds = 0.5f;

    /// <summary>Run <paramref name="run"/> (1–7) braked <paramref name="brakeAt"/> s after it started, at <paramref name="fps"/> frames a second; null brakes never.</summary>
    public static Stop Drive(int run, float? brakeAt, float fps = 60, Action<float, PlayerController>? trace = null)
    {
        using var host = NewHost();
        var scene = host.LoadFirstScene(GameScenes.CarBrake);
        var dt = 1f / fps;
        // The run starts half a second in at every rate: 20, 30, 60 and 144 frames a second and the
        // 50 physics steps all meet there, so the same moment means the same physics.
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
        var start = 0f;
        void Stopped()
        {
            if (!stopped)
            {
                stopped = true;
                stoppedAt = Time.TimeSinceStart - start;
            }
        }
        CarSceneController.OnBrake += Stopped;
        controller.StartRoundAt(run - 1);
        start = Time.TimeSinceStart;
        var braked = false;
        var brakeSpeed = 0f;
        var brakeZ = float.NaN;
        // Whole frames from the start, so the brake lands on the same game time at every frame rate that divides it.
        var frames = 0;
        while (!stopped && frames * dt < MaxSeconds)
        {
            if (!braked && brakeAt is { } at && frames * dt >= at - 1e-4f)
            {
                braked = true;
                brakeSpeed = player.GetCurrentVelocity();
                brakeZ = front.WorldPosition.Z;
                controller.Brake();
            }
            host.Tick(dt);
            frames++;
            trace?.Invoke(frames * dt, player);
        }
        CarSceneController.OnBrake -= Stopped;
        var forward = Vector3.Transform(Vector3.UnitZ, player.player!.WorldRotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return new Stop(stopped && score.score > 0, stopped ? score.score : 0, front.WorldPosition.Z, player.GetTotalBrakeDistance(),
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
