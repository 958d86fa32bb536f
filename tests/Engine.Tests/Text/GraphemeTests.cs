/*
 * Checks that text is counted, cut and edited by grapheme cluster, what a reader sees as one
 * character, and not by UTF-16 code unit. The Graphemes tests cover the counting and cutting; the
 * TextEditBuffer tests cover the caret, the character limit and the Changed event. Value lengths
 * and Caret are in code units while CharacterLimit is in clusters, so the two must not be mixed.
 */
namespace Engine.Tests.Text;

public class GraphemeTests
{
    /// <summary>
    /// In the third row the thumb and its skin tone take two code units each, so the text has six
    /// units but three clusters. "\r\n" is one cluster too, so removing the last one drops both
    /// characters.
    /// </summary>
    public static TheoryData<string, int, string> Clusters => new()
    {
        // text, clusters, text without its last cluster
        { "", 0, "" },
        { "中文名字", 4, "中文名" },
        { "ab👍🏽", 3, "ab" },                          // emoji with skin tone
        { "x👨‍👩‍👧‍👦", 2, "x" },                          // ZWJ family
        { "cafe\u0301", 4, "caf" },                     // combining accent
        { "ok🇨🇳", 3, "ok" },                          // flag (regional indicators)
        { "a\r\n", 2, "a" },
        { "❤️", 1, "" },                               // variation selector
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void counts_and_removes_whole_clusters(string text, int count, string withoutLast)
    {
        Assert.Equal(count, Graphemes.Count(text));
        Assert.Equal(withoutLast, Graphemes.RemoveLast(text));
    }

    [Fact]
    public void takes_the_first_clusters()
    {
        Assert.Equal("👍🏽", Graphemes.First("👍🏽好"));
        Assert.Equal("", Graphemes.First(""));
        // Two clusters are three code units here, since the accent belongs to the e. Asking for
        // more than there is, as below, returns the whole text.
        Assert.Equal("e\u0301x", Graphemes.TakeFirst("e\u0301xyz", 2));
        Assert.Equal("ab", Graphemes.TakeFirst("ab", 5));
    }

    [Fact]
    public void a_name_of_24_clusters_counts_24_even_when_each_is_several_code_units()
    {
        // One family is three emoji of two units and two joiners, 8 units, so this name is 192
        // units long but counts 24.
        var name = string.Concat(Enumerable.Repeat("👨‍👩‍👧", 24));
        Assert.Equal(24, Graphemes.Count(name));
        Assert.Equal(25, Graphemes.Count(name + "é"));
    }
}

public class TextEditBufferTests
{
    [Fact]
    public void backspace_removes_one_whole_cluster()
    {
        var buffer = new TextEditBuffer();
        buffer.Insert("a👨‍👩‍👧cafe\u0301🇨🇳");
        Assert.True(buffer.Backspace());
        Assert.Equal("a👨‍👩‍👧cafe\u0301", buffer.Value);
        buffer.Backspace();
        Assert.Equal("a👨‍👩‍👧caf", buffer.Value);
        // Steps over f, a and c, which leaves the caret right after the family; the next Backspace
        // then removes all 8 of its units at once.
        buffer.MoveLeft(); buffer.MoveLeft(); buffer.MoveLeft();
        Assert.Equal(1 + "👨‍👩‍👧".Length, buffer.Caret);
        buffer.Backspace();
        Assert.Equal("acaf", buffer.Value);
        Assert.Equal(1, buffer.Caret);
        buffer.MoveHome();
        Assert.False(buffer.Backspace());
        Assert.True(buffer.Delete());
        Assert.Equal("caf", buffer.Value);
    }

    [Fact]
    public void the_limit_counts_clusters_and_cuts_what_does_not_fit()
    {
        var buffer = new TextEditBuffer { CharacterLimit = 3 };
        var changes = new List<string>();
        buffer.Changed += changes.Add;
        Assert.True(buffer.Insert("👍🏽张"));
        // Two of three places are taken, so one character of the paste fits and the rest is cut;
        // that still counts as a change. With the buffer full, the next Insert returns false and
        // raises no event.
        Assert.True(buffer.Paste("三四五"));
        Assert.Equal("👍🏽张三", buffer.Value);
        Assert.False(buffer.Insert("x"));
        Assert.Equal(["👍🏽张", "👍🏽张三"], changes);

        buffer.SetValueWithoutNotify("一二三四");
        Assert.Equal("一二三", buffer.Value);
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void inserts_at_the_caret_and_drops_line_breaks_on_a_single_line()
    {
        var buffer = new TextEditBuffer();
        buffer.Insert("ad");
        // Puts the caret at 1, between a and d. The pasted line break is dropped, so the caret
        // moves on by two, to 3.
        buffer.MoveLeft();
        buffer.Paste("b\r\nc");
        Assert.Equal("abcd", buffer.Value);
        Assert.Equal(3, buffer.Caret);
        buffer.Caret = 100;
        Assert.Equal(4, buffer.Caret);

        var multi = new TextEditBuffer { MultiLine = true };
        multi.Paste("a\r\nb");
        Assert.Equal("a\nb", multi.Value);
    }

    [Fact]
    public void a_caret_set_inside_a_cluster_snaps_to_its_start()
    {
        var buffer = new TextEditBuffer();
        buffer.SetValueWithoutNotify("a👍🏽b");
        buffer.Caret = 2; // between the surrogates of 👍
        Assert.Equal(1, buffer.Caret);
        buffer.MoveRight();
        Assert.Equal(1 + "👍🏽".Length, buffer.Caret);
    }
}

public class TextEditBufferLimitTests
{
    /// <summary>
    /// The limit applies to the text after joining, not to the sum of both counts. In the second
    /// half the accent joins the e and fits, while the x after it is cut.
    /// </summary>
    [Fact]
    public void clusters_that_join_what_is_there_fit_a_full_buffer()
    {
        // The second regional indicator joins the first into one flag: still two clusters.
        var buffer = new TextEditBuffer { CharacterLimit = 2 };
        buffer.Insert("a🇨");
        Assert.True(buffer.Insert("🇳"));
        Assert.Equal("a🇨🇳", buffer.Value);
        Assert.Equal(2, Graphemes.Count(buffer.Value));
        Assert.False(buffer.Insert("b"));

        var accent = new TextEditBuffer { CharacterLimit = 1 };
        accent.Insert("e");
        Assert.True(accent.Insert("\u0301x"));
        Assert.Equal("e\u0301", accent.Value);
        Assert.Equal(accent.Value.Length, accent.Caret);
    }
}
