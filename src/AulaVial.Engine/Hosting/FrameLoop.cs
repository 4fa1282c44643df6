namespace AulaVial.Engine;

/// <summary>
/// The order of one frame:
/// <list type="number">
/// <item>clock advances; finished HTTP/echo/lookups are completed; input is read and handed to widgets; the drawing quality is shown the last frame's duration;</item>
/// <item>new components join; Start runs for those not started (again just before Update);</item>
/// <item>fixed steps (accumulated scaled time, Clock.FixedDeltaTime each): FixedUpdate, the scene's physics world (moves, contacts, trigger notices), PhysicsStep, WaitForFixedUpdate sequences;</item>
/// <item>Update; then sequences waiting on a frame, a time, a condition or an operation;</item>
/// <item>LateUpdate; audio; widget layout (rectangles, best-fit text); drawing;</item>
/// <item>WaitForEndOfFrame sequences; the destroy queue; a pending scene load; a young collection asked for, taken if due (<see cref="GameHost.CollectYoungIfDue"/>).</item>
/// </list>
/// </summary>
internal sealed class FrameLoop
{
    private readonly GameHost _host;
    private Scene? _judged;

    public FrameLoop(GameHost host) => _host = host;

    public void Run(float unscaledDelta)
    {
        var h = _host;
        var clock = h.Clock;
        clock.BeginFrame(unscaledDelta);
        h.Io.Poll();

        h.InputState.BeginFrame();
        try
        {
            h.InputSource.Poll(h.InputState);
        }
        catch (Exception e)
        {
            h.Log.Error($"Input source failed: {e}");
        }
        var scene = h.Scenes.ActiveScene;
        if (scene != null) h.Ui.ProcessInput(scene);
        if (!ReferenceEquals(scene, _judged))
        {
            // A load's frames (uploads, first compiles) say nothing of how the scene draws.
            _judged = scene;
            h.Quality.Restart();
        }
        else h.Quality.Observe(unscaledDelta);

        if (scene != null)
        {
            Prepare(scene);
            int steps = clock.FixedSteps.AdvanceTicks(clock.DeltaTicks);
            for (int s = 0; s < steps; s++)
            {
                clock.InFixedStep = true;
                Call(scene.FixedUpdaters, Hook.FixedUpdate, HookMask.FixedUpdate);
                scene.PhysicsIfAny?.Step(clock.FixedDeltaTime);
                h.RaisePhysicsStep(clock.FixedDeltaTime);
                h.Scheduler.ResumeFixed();
                clock.InFixedStep = false;
                scene.Merge();
            }

            Prepare(scene);
            Call(scene.Updaters, Hook.Update, HookMask.Update);
            h.Scheduler.ResumeMain();
            scene.Merge();
            Call(scene.LateUpdaters, Hook.LateUpdate, HookMask.LateUpdate);
        }

        h.Audio.Update(unscaledDelta);
        if (scene != null) h.Ui.Layout(scene, cull: true);
        try
        {
            h.Renderer.Render(h);
        }
        catch (Exception e)
        {
            h.Log.Error($"Renderer failed: {e}");
        }
        h.Scheduler.ResumeEndOfFrame();
        h.Lifecycle.ProcessDestroyQueue();
        scene?.Compact();
        h.Scenes.ApplyPendingLoad();
        h.CollectYoungIfAsked();
    }

    /// <summary>Merges new components and runs Start for the ready ones.</summary>
    private void Prepare(Scene scene)
    {
        scene.Merge();
        var list = scene.Unstarted;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { list.RemoveAt(i--); continue; }
            if (!c.Awoken || !c.IsActiveAndEnabled || c.IsPendingDestroy) continue;
            c.Started = true;
            list.RemoveAt(i--);
            if ((c.Hooks & HookMask.Start) != 0) _host.Invoke(c, Hook.Start);
            if (!scene.IsLoaded) return;
        }
    }

    private void Call(List<Component> list, Hook hook, HookMask mask)
    {
        // Components added meanwhile wait in Scene.Added, so this list does not change here.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled || c.IsPendingDestroy) continue;
            _host.Invoke(c, hook);
        }
    }
}
