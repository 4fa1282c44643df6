/*
 * Checks the rules for request fields directly, by calling IntegerRules, TextRules and
 * GameDataText with literal texts, without a server or a database. The first test walks the
 * request shapes and demands that a field falls in exactly one group: text, ranged integer or
 * change mark. The theories then pin the edges of each rule, where form (plain digits, no padding)
 * and range give different results. The tests share only constants, so they can run in any order.
 */
namespace AulaVial.Server.Tests;

/// <summary>The shared rules every request is checked against, on their own.</summary>
public sealed class RuleTableTests
{
    /// <summary>
    /// A constant because attribute arguments below are built from it. After a 1 it makes 1e400,
    /// beyond the largest double (about 1.8e308); between "0." and a 1 it makes 1e-401, which only
    /// rounds to zero.
    /// </summary>
    const string Zeros400 = "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000" +
        "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000" +
        "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000" +
        "0000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>
    /// Fields that have no numeric rule. A new text field in a request must be added here, or the
    /// first test fails on it.
    /// </summary>
    static readonly string[] TextFields = [Fields.User, Fields.Pass, Fields.Apodo, Fields.Avatar, Fields.Datos, Fields.Fecha, Fields.Descripcion];

    [Fact]
    public void Every_field_of_every_request_is_a_text_or_has_a_numeric_rule()
    {
        // The three flags are counted and must add up to one, so a field listed in two groups
        // fails just as one listed in none.
        foreach (var shape in Requests.Trainer.Concat(Requests.Player))
            foreach (var field in shape.Fields)
                Assert.True(new[] { TextFields.Contains(field), IntegerRules.For(field) is not null, IntegerRules.MarkFields.Contains(field) }.Count(x => x) == 1,
                    $"{shape}: {field}");
    }

    /// <summary>
    /// The limit is 2^63 - 1: one more is refused, not wrapped. The last case ends in a fullwidth
    /// nine, which Unicode counts as a digit but the rule does not.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("9223372036854775807", true)]
    [InlineData("9223372036854775808", false)]
    [InlineData("00", false)]
    [InlineData("-1", false)]
    [InlineData(" 1", false)]
    [InlineData("1９", false)]
    public void A_change_mark_is_a_plain_number_of_64_bits_not_below_zero(string text, bool ok) =>
        Assert.Equal(ok, IntegerRules.TryParseMark(text, out _));

    /// <summary>
    /// Form is judged before range: seven or nine plain digits, or a minus sign, give OutOfRange,
    /// while a plus sign or leading zero gives NotANumber even though the value itself would fit.
    /// </summary>
    [Theory]
    [InlineData("47205839", IntegerCheck.Ok)]
    [InlineData("+47205839", IntegerCheck.NotANumber)]
    [InlineData("047205839", IntegerCheck.NotANumber)]
    [InlineData("4720583", IntegerCheck.OutOfRange)]
    [InlineData("147205839", IntegerCheck.OutOfRange)]
    [InlineData("-47205839", IntegerCheck.OutOfRange)]
    [InlineData("4720583９", IntegerCheck.NotANumber)] // a fullwidth digit
    [InlineData("47205839\n", IntegerCheck.NotANumber)]
    [InlineData("", IntegerCheck.NotANumber)]
    [InlineData("-", IntegerCheck.NotANumber)]
    public void A_code_is_eight_plain_digits(string text, IntegerCheck expected) =>
        Assert.Equal(expected, IntegerRules.Codigo.Check(text, out _));

    /// <summary>
    /// 2147483648 no longer fits an int, so it is NotANumber rather than OutOfRange; 0 and -5 do
    /// fit and fail only on range.
    /// </summary>
    [Theory]
    [InlineData("1", IntegerCheck.Ok)]
    [InlineData("2147483647", IntegerCheck.Ok)]
    [InlineData("2147483648", IntegerCheck.NotANumber)]
    [InlineData("0", IntegerCheck.OutOfRange)]
    [InlineData("-5", IntegerCheck.OutOfRange)]
    [InlineData("-0", IntegerCheck.NotANumber)]
    [InlineData("007", IntegerCheck.NotANumber)]
    [InlineData("7.0", IntegerCheck.NotANumber)]
    [InlineData("1e3", IntegerCheck.NotANumber)]
    public void An_id_is_any_positive_int_written_plainly(string text, IntegerCheck expected) =>
        Assert.Equal(expected, IntegerRules.Id.Check(text, out _));

    [Theory]
    [InlineData("0", 0)]
    [InlineData("-1", -1)]
    [InlineData("-1000000", -1_000_000)]
    [InlineData("1000000", 1_000_000)]
    public void Plain_numbers_read_as_themselves(string text, int value)
    {
        // Picks a rule whose range holds the value: "0" and "-1" go to Ronda, the million-sized
        // texts to Puntos.
        var rule = text.Length > 2 ? IntegerRules.Puntos : IntegerRules.Ronda;
        Assert.True(rule.TryParse(text, out var read));
        Assert.Equal((value, text), (read, IntegerRule.Format(read)));
    }

    [Theory]
    [InlineData("{\"a\":1e308,\"b\":-1.7976931348623157e308,\"c\":-0,\"d\":5e-324,\"e\":1e-400}", true)]
    [InlineData("{\"rondas\":[{\"id\":0,\"score\":1},{\"id\":1,\"score\":2}],\"id\":3}", true)]
    [InlineData("{\"a\":{\"id\":1},\"b\":{\"id\":1}}", true)]
    [InlineData("{\"a\":1e309}", false)]
    [InlineData("{\"a\":[1,2,-1e999999]}", false)]
    [InlineData("{\"a\":1" + Zeros400 + "}", false)]
    [InlineData("{\"a\":0." + Zeros400 + "1}", true)]
    [InlineData("{\"a\":1,\"a\":1}", false)]
    [InlineData("{\"a\":{\"b\":1,\"c\":{\"b\":2},\"b\":3}}", false)]
    [InlineData("{\"\\u0061\":1,\"a\":2}", false)]
    [InlineData("{\"A\":1,\"a\":2}", true)]
    public void Game_data_has_finite_numbers_and_each_name_once_per_object(string datos, bool valid) =>
        Assert.Equal(valid, GameDataText.IsValid(datos));

    /// <summary>
    /// The refused cases include both ends of the ranges U+202A to U+202E and U+2066 to U+2069, the
    /// two Unicode line and paragraph separators, and a control character from below and from above
    /// ASCII.
    /// </summary>
    [Theory]
    [InlineData("Ana", false)]
    [InlineData("Ñandú O'Brien", false)]
    [InlineData("Ana\u200Bb", false)] // invisible, but it reorders nothing (and blank-only names are refused on their own)
    [InlineData("\u202A", true)]
    [InlineData("\u202E", true)]
    [InlineData("\u2066", true)]
    [InlineData("\u2069", true)]
    [InlineData("\u2028", true)]
    [InlineData("\u2029", true)]
    [InlineData("\u0007", true)]
    [InlineData("\u0085", true)]
    public void Names_refuse_control_and_layout_characters(string text, bool refused) =>
        Assert.Equal(refused, TextRules.HasRefusedChar(text));
}
