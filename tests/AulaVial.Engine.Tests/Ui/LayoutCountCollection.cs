namespace AulaVial.Engine.Tests.Ui;

/// <summary>
/// Tests that count layout passes run alone: the change count is one for every host in the process,
/// so another test's widgets changing at the same time would cost these hosts a pass.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LayoutCountCollection
{
    public const string Name = "Layout pass counts";
}
