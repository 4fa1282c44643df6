using System.Text.RegularExpressions;
using AulaVial.Core;
using NetArchTest.Rules;

namespace AulaVial.Tests.Layers;

/// <summary>
/// The game's subsystems stack in one direction: screens build on the scripts, the network client
/// and the records know nothing above them, and the car's base knows neither the brake test nor
/// the track. A reference against the grain fails here with the offending types named.
/// </summary>
public class LayerTests
{
    const string Screens = "AulaVial.Screens";
    const string Network = "AulaVial.Network";
    const string Data = "AulaVial.Data";
    const string Car = "AulaVial.Car";
    const string Brake = "AulaVial.Car.Brake";
    const string Track = "AulaVial.Screens.Track";

    // The bot and the headless drives sit above the screens, as the program does: they build the
    // real scenes and play them.
    static readonly string[] AboveScreens = ["AulaVial.Bot", "AulaVial.Drive"];

    static readonly string[] AboveNetwork =
        [Screens, "AulaVial.Trainer", "AulaVial.PlayerHub", "AulaVial.Questions", Car, "AulaVial.Circuit", .. AboveScreens];

    static readonly string[] AboveData = [Network, .. AboveNetwork];

    // The car's drive input: what the player (or a script) presses, read by the car each step.
    static readonly string[] CarInput = ["AulaVial.Car.DriveInput", "AulaVial.Car.CarUserControl"];

    /// <summary>Which types, which namespaces they must not reference.</summary>
    public static TheoryData<string, Func<Types, PredicateList>, string[]> Rules => new()
    {
        { "scripts know no screen", t => Scripts(t), [Screens] },
        { "the network client knows no controller", t => t.That().ResideInNamespace(Network), AboveNetwork },
        { "the records know nothing above them", t => t.That().ResideInNamespace(Data), AboveData },
        { "the car base knows no brake scene", t => t.That().ResideInNamespaceMatching("^" + Regex.Escape(Car) + "$"), [Brake] },
        { "the car input knows no track builder", t => InputTypes(t), [Track] },
    };

    static PredicateList Scripts(Types types)
    {
        var list = types.That().DoNotResideInNamespace(Screens);
        foreach (var top in AboveScreens)
            list = list.And().DoNotResideInNamespace(top);
        return list;
    }

    static PredicateList InputTypes(Types types)
    {
        var list = types.That().HaveName("DriveInput`1");
        foreach (var name in new[] { "DriveInput", "CarUserControl" })
            list = list.Or().HaveName(name);
        return list.And().ResideInNamespaceMatching("^" + Regex.Escape(Car) + "$");
    }

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_layer_references_nothing_above_it(string rule, Func<Types, PredicateList> subject, string[] forbidden)
    {
        var selected = subject(Types.InAssembly(typeof(Pause).Assembly));
        Assert.NotEmpty(selected.GetTypes());

        var result = selected.ShouldNot().HaveDependencyOnAny(forbidden).GetResult();

        Assert.True(result.IsSuccessful,
            $"{rule}: {string.Join(", ", result.FailingTypeNames ?? [])} reference {string.Join(" / ", forbidden)}");
    }

    [Fact]
    public void The_car_input_is_where_the_rule_looks_for_it()
    {
        var names = InputTypes(Types.InAssembly(typeof(Pause).Assembly)).GetTypes().Select(t => t.FullName).ToList();

        foreach (var name in CarInput)
            Assert.Contains(names, n => n!.StartsWith(name, StringComparison.Ordinal));
    }
}
