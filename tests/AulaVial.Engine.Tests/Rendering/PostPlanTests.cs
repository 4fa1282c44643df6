/*
 * Tests how PostPlan.Groups cuts a list of steps into lone steps and runs drawn by one fused
 * shader. Plan writes the result as text, a lone step as its pass number and a fused run in
 * brackets, so "[014] 3" is one fused draw followed by pass 3. The Chains table pairs step lists
 * with that text, and a last test covers what Fuse refuses.
 */
namespace AulaVial.Engine.Tests.Rendering;

/// <summary>Which runs of an effect's steps a renderer draws as one pass: only where no later step reads what the run leaves between its passes.</summary>
public class PostPlanTests
{
    private static PostMaterial Material()
    {
        var m = new PostMaterial("Five", "p0", "p1", "p2", "p3", "p4");
        m.Fuse([0, 1], "f01");
        m.Fuse([4, 3], "f43");
        m.Fuse([0, 1, 4], "f014");
        return m;
    }

    private static string Plan(params PostStep[] steps)
    {
        var groups = new List<PostPlan.Group>();
        PostPlan.Groups(Material(), steps, groups);
        // Fusion is an index into the material's Fusions, negative for a lone step. A second
        // Material() can resolve it because both calls add the same fusions in the same order.
        return string.Join(" ", groups.Select(g => g.Fusion < 0 ? $"{steps[g.First].Pass}" : $"[{string.Join("", Material().Fusions[g.Fusion].Passes)}]"));
    }

    private static PostStep S(int pass, PostImage from, PostImage to) => new(pass, from, to);

    /// <summary>
    /// In the second chain pass 3 reads the A that pass 4 wrote, not the one from pass 0, so 0, 1
    /// and 4 still fuse. In the fourth, pass 2 reads the A that pass 4 wrote, which fusing 4 and 3
    /// would lose.
    /// </summary>
    public static TheoryData<string, PostStep[], string> Chains => new()
    {
        { "the longest fusion that fits", [S(0, PostImage.Frame, PostImage.A), S(1, PostImage.A, PostImage.B), S(4, PostImage.B, PostImage.Screen)], "[014]" },
        { "an image rewritten before it is read again", [S(0, PostImage.Frame, PostImage.A), S(1, PostImage.A, PostImage.B), S(4, PostImage.B, PostImage.A), S(3, PostImage.A, PostImage.Screen)], "[014] 3" },
        { "a run of steps that do not read each other", [S(0, PostImage.Frame, PostImage.A), S(1, PostImage.Frame, PostImage.B), S(2, PostImage.B, PostImage.Screen)], "0 1 2" },
        { "an image between two passes read later", [S(4, PostImage.Frame, PostImage.A), S(3, PostImage.A, PostImage.B), S(2, PostImage.A, PostImage.Screen)], "4 3 2" },
        { "the last of a fusion's passes missing", [S(0, PostImage.Frame, PostImage.A), S(2, PostImage.A, PostImage.Screen)], "0 2" },
        { "a fusion at the end", [S(2, PostImage.Frame, PostImage.B), S(4, PostImage.B, PostImage.A), S(3, PostImage.A, PostImage.Screen)], "2 [43]" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void RunsOfStepsAreJoinedOnlyWhereTheirImagesInBetweenAreNotReadAfter(string what, PostStep[] steps, string plan) =>
        Assert.True(plan == Plan(steps), $"{what}: {Plan(steps)}");

    [Fact]
    public void AFusionNamesPassesTheMaterialHas()
    {
        var m = new PostMaterial("Two", "a", "b");
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Fuse([0, 2], "x"));
        Assert.Throws<ArgumentException>(() => m.Fuse([1], "x"));
    }
}
