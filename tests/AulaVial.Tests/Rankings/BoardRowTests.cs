using System.Globalization;
using AulaVial.Data;

namespace AulaVial.Tests.Rankings;

/// <summary>A place's text is made once: the same string every time it is asked, past the small numbers too.</summary>
public class BoardRowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(1001)]
    [InlineData(10_000)]
    [InlineData(131_071)]
    public void A_place_has_one_text(int place)
    {
        var text = BoardRow.Position(place);
        Assert.Equal(place.ToString(CultureInfo.InvariantCulture), text);
        Assert.Same(text, BoardRow.Position(place));
        // Growing for a later, larger place keeps the texts already handed out.
        BoardRow.Position(place + 2000);
        Assert.Same(text, BoardRow.Position(place));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(131_072)]
    [InlineData(int.MaxValue)]
    public void A_place_out_of_any_class_is_still_its_number(int place) =>
        Assert.Equal(place.ToString(CultureInfo.InvariantCulture), BoardRow.Position(place));
}
