/*
 * Pins Seal and PathSegment to exact texts, so that a change in either format shows up as a failed
 * case. Seal is checked by known digests, by the range of numbers it accepts and by near misses.
 * PathSegment is checked by a round trip and by segments it must refuse. The tests share only the
 * constant Secret and can run in any order.
 */
namespace AulaVial.Server.Tests;

public class SealTests
{
    const string Secret = "s3cr3t-shared-23-chars!";

    [Theory]
    [InlineData("42", 12345, Secret, "987b121e9c2f0ce4f9cd93704bdb217dc4518288")]
    [InlineData("María/2", 10000, Secret, "46be7e571e4603901d8c1ff8ae0de89d74a95883")]
    [InlineData("", 99998, "x", "1596eecaf9b53c37d2a6e56abe437f925fa11ecf")] // leading zero digit kept
    public void Create_is_the_lowercase_sha1_of_param_number_and_secret(string param, int n, string secret, string expected)
    {
        Assert.Equal(expected, Seal.Create(param, n, secret));
    }

    [Theory]
    [InlineData(10000, true)]
    [InlineData(99998, true)]
    [InlineData(9999, false)]
    [InlineData(99999, false)]
    public void Verify_accepts_only_numbers_a_client_can_draw(int n, bool accepted)
    {
        // The seal is made for the same number and secret, so only the range decides: 10000 to
        // 99998 pass, 9999 and 99999 fail.
        Assert.Equal(accepted, Seal.Verify("42", n, Seal.Create("42", n, Secret), Secret));
    }

    /// <summary>
    /// The first three are the right seal for "42" and 12345 put in uppercase, cut by one digit,
    /// and lengthened by one.
    /// </summary>
    [Theory]
    [InlineData("98F813983CD5EBAB434FCDB007FC27AB3246D305")]
    [InlineData("98f813983cd5ebab434fcdb007fc27ab3246d30")]
    [InlineData("987b121e9c2f0ce4f9cd93704bdb217dc45182880")]
    [InlineData("")]
    public void Verify_refuses_any_other_text(string seal)
    {
        Assert.False(Seal.Verify("42", 12345, seal, Secret));
    }

    [Theory]
    [InlineData("marta@aula", "marta@aula")]
    [InlineData("12345678", "12345678")]
    [InlineData("a-b.c_d~e!$&'()*+,;=:", "a-b.c_d~e!$&'()*+,;=:")]
    [InlineData("María José/2 %41", "Mar%C3%ADa%20Jos%C3%A9%2F2%20%2541")]
    [InlineData("¿qué?#1", "%C2%BFqu%C3%A9%3F%231")]
    [InlineData("..", "%2E%2E")]
    [InlineData("", "")]
    public void The_param_segment_encodes_only_what_a_path_segment_cannot_hold(string param, string segment)
    {
        Assert.Equal(segment, PathSegment.Encode(param));
        Assert.True(PathSegment.TryDecode(segment, out var back));
        Assert.Equal(param, back);
    }

    [Theory]
    [InlineData("%4")]
    [InlineData("%zz")]
    [InlineData("%C3")] // half a character
    [InlineData("%FF")]
    [InlineData("año")] // raw non-ASCII never reaches the server unencoded
    public void A_broken_segment_is_not_decoded(string raw)
    {
        Assert.False(PathSegment.TryDecode(raw, out _));
    }
}
