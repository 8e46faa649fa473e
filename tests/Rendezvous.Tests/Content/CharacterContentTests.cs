/*
 * Checks the parsing of the characters file, first with the shipped content and then with small
 * broken texts. The broken rows are put together from two valid entries, Him and Her, so that the
 * slip named in the expected message is the one thing wrong.
 */
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Content;

public sealed class CharacterContentTests
{
    /// <summary>
    /// A constant, because attribute arguments such as those of InlineData must be known at compile
    /// time.
    /// </summary>
    private const string Him = """{ "name": "Him", "figure": "male", "price": 0, "shirt": "e0603a", "hair": "5a3a22" }""";
    private const string Her = """{ "name": "Her", "figure": "female", "price": 0, "shirt": "2f6fb3", "hair": "2b1d16" }""";

    [Fact]
    public void The_shipped_characters_are_the_male_the_female_and_one_to_buy()
    {
        var list = CharacterContent.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", CharacterContent.FileName)));
        Assert.True(list.Count >= 3);
        Assert.False(list[0].Female);
        Assert.True(list[1].Female);
        // The first two are skipped because their places are fixed: male, then female. Any later
        // character with a price will do.
        Assert.Contains(list.Skip(2), c => c.Price > 0);
        // Without a hairstyle of its own, a figure wears the one of its body; the third has its own.
        Assert.Equal(Rendezvous.Scenes.HairStyle.Short, list[0].Style);
        Assert.Equal(Rendezvous.Scenes.HairStyle.Long, list[1].Style);
        Assert.Equal(Rendezvous.Scenes.HairStyle.Crop, list[2].Style);
    }

    /// <summary>
    /// Two rows break the list itself, by a missing or a misplaced figure. The rows with a third
    /// character expect characters[2], as entries count from zero. The hairstyle "3" has its own
    /// row because .NET's enum parsing accepts digits as well as names.
    /// </summary>
    [Theory]
    [InlineData("{ \"characters\": [" + Him + "] }", "at least the male and the female")]
    [InlineData("{ \"characters\": [" + Her + "," + Him + "] }", "first character must be \"male\"")]
    [InlineData("{ \"characters\": [" + Him + "," + Her + ", { \"name\": \"X\", \"figure\": \"robot\", \"price\": 1, \"shirt\": \"000000\", \"hair\": \"000000\" }] }", "characters[2]: figure")]
    [InlineData("{ \"characters\": [" + Him + "," + Her + ", { \"name\": \"X\", \"figure\": \"male\", \"price\": -5, \"shirt\": \"000000\", \"hair\": \"000000\" }] }", "characters[2]: price")]
    [InlineData("{ \"characters\": [" + Him + "," + Her + ", { \"name\": \"X\", \"figure\": \"male\", \"price\": 5, \"shirt\": \"red\", \"hair\": \"000000\" }] }", "characters[2]: shirt")]
    [InlineData("{ \"characters\": [" + Him + "," + Her + ", { \"name\": \"X\", \"figure\": \"male\", \"price\": 5, \"shirt\": \"000000\", \"hair\": \"000000\", \"hairStyle\": \"mohawk\" }] }", "characters[2]: hairStyle \"mohawk\"")]
    [InlineData("{ \"characters\": [" + Him + "," + Her + ", { \"name\": \"X\", \"figure\": \"male\", \"price\": 5, \"shirt\": \"000000\", \"hair\": \"000000\", \"hairStyle\": \"3\" }] }", "characters[2]: hairStyle \"3\"")]
    [InlineData("{ \"characters\": ", "not valid JSON")]
    public void A_broken_file_is_refused_with_the_field_named(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => CharacterContent.Parse(json));
        // The message must name the file as well as the slip.
        Assert.Contains(CharacterContent.FileName, e.Message);
        Assert.Contains(message, e.Message);
    }
}
