/*
 * Follows text from font measuring through line wrapping to the draw calls, and checks what
 * happens when a font is missing or damaged. Tests that depend on real glyph widths start the host
 * on the game's content folder. Where draws are inspected, RecordingGraphics replaces the host's
 * back end before the first step; its Texts, TextSizes and Draws restart with each frame, while
 * Prepared keeps growing. That difference is what lets the glyph test tell new requests from old
 * ones.
 */
using System.Numerics;
using Tollyhums.Engine.Core;
using Tollyhums.Engine.Math;
using Tollyhums.Engine.Rendering;
using Tollyhums.Engine.UI;

namespace Tollyhums.Engine.Tests.UI;

public sealed class TextTests
{
    [Fact]
    public void The_shipped_font_measures_headless_in_proportion_to_size_and_length()
    {
        using var host = UiFixture.Host(content: UiFixture.GameContent);
        Font f = Font.Default;
        // Checked first, so that a font that failed to load is reported as such and not as odd
        // widths below.
        Assert.False(f.IsPlaceholder);
        Vector2 hello = f.Measure("Hello", 40), helloHello = f.Measure("Hello Hello", 40), big = f.Measure("Hello", 80);
        Assert.InRange(hello.X, 60f, 160f);
        // Two words and a space: if "Hello" is 100 wide, the pair must be 200 to 250, which allows
        // the space up to half a word.
        Assert.InRange(helloHello.X, hello.X * 2f, hello.X * 2.5f);
        Assert.InRange(big.X / hello.X, 1.8f, 2.2f);
        Assert.InRange(f.LineHeight(40), 36f, 60f);
        Assert.True(f.Measure("W", 40).X > f.Measure("i", 40).X);
    }

    [Fact]
    public void Text_wraps_between_words_to_its_width_and_keeps_explicit_breaks()
    {
        using var host = UiFixture.Host(content: UiFixture.GameContent);
        Canvas canvas = UiFixture.PixelCanvas();
        RectTransform rt = Ui.Create("Label", canvas, Vector2.Zero, Vector2.Zero, new Vector2(260, 300));
        Text t = Ui.AddText(rt, "the quick brown fox jumps over the lazy dog\nend", 40, Color.Black);
        IReadOnlyList<string> lines = t.Lines;
        // At least three lines for the sentence, plus "end" on its own line.
        Assert.True(lines.Count >= 4, string.Join("|", lines));
        Assert.Equal("end", lines[^1]);
        // Joining with single spaces restores the sentence only if lines broke between words and
        // the space at each break was dropped.
        Assert.Equal("the quick brown fox jumps over the lazy dog", string.Join(" ", lines.Take(lines.Count - 1)));
        foreach (string line in lines) Assert.True(Font.Default.Measure(line, 40).X <= 260f, line);

        // Without wrapping, just the explicit newline splits the text, and the preferred width
        // becomes that of its longest line.
        t.Wrap = false;
        Assert.Equal(2, t.Lines.Count);
        Assert.Equal(Font.Default.Measure("the quick brown fox jumps over the lazy dog", 40).X, t.PreferredSize.X, 1);
    }

    [Fact]
    public void Text_draws_one_call_per_line_headless()
    {
        using var host = UiFixture.Host(content: UiFixture.GameContent);
        var g = new RecordingGraphics();
        host.Runtime.Graphics = g;
        Canvas canvas = UiFixture.PixelCanvas();
        RectTransform rt = Ui.Create("Label", canvas, Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        Text t = Ui.AddText(rt, "one\ntwo", 40, Color.White);
        // The shadow adds a pass, so two lines give four draws, with the whole shadow pass first
        // so that it lies beneath the text.
        t.ShadowColor = new Color(0, 0, 0, 0.5f);
        host.Step();
        Assert.Equal(new[] { "one", "two", "one", "two" }, g.Texts); // shadow pass, then the text
    }

    /// <summary>A counter's digits are made at its first draw at every pixel size it can pop to, every pair of them (the
    /// font keeps spacing per pair), once; drawn bigger than that range (a larger window) they are made again for the new
    /// range. None of it is drawn.</summary>
    [Fact]
    public void Prepared_glyphs_are_made_once_for_every_size_up_to_the_pop_and_again_out_of_that_range()
    {
        using var host = UiFixture.Host(content: UiFixture.GameContent);
        var g = new RecordingGraphics();
        host.Runtime.Graphics = g;
        Canvas canvas = UiFixture.PixelCanvas();
        RectTransform rt = Ui.Create("Count", canvas, Vector2.Zero, new Vector2(50, 50), new Vector2(100, 90));
        Text t = Ui.AddText(rt, "7", 40, Color.White);
        t.Wrap = false;
        // 1.25 is the largest scale to prepare for, relative to the size at which the text is
        // first drawn.
        t.PrepareGlyphs("0123456789", 1.25f);
        host.Step();

        Assert.Equal(new[] { "7" }, g.Texts);
        float px = g.TextSizes[0];
        float[] sizes = g.Prepared.Select(p => p.size).ToArray();
        // Whole sizes from the drawn one up to the rounded-up maximum: with px = 40 that is 50 -
        // 40 + 1 = 11 entries, 40 to 50.
        Assert.Equal(Enumerable.Range((int)px, (int)MathF.Ceiling(px * 1.25f) - (int)px + 1).Select(i => (float)i), sizes);
        // One string must contain all 100 ordered pairs as neighbours, doubles such as "77"
        // included.
        string pairs = g.Prepared[0].text;
        for (char a = '0'; a <= '9'; a++)
            for (char b = '0'; b <= '9'; b++) Assert.Contains($"{a}{b}", pairs);

        // Popping within the range, and the next value, make nothing more.
        rt.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        t.Value = "8";
        host.Step(2);
        // A scale of 1.2 stays below 1.25. Prepared is not cleared between frames, so an unchanged
        // count means nothing was requested again.
        Assert.Equal(sizes.Length, g.Prepared.Count);

        // Twice the size leaves the prepared range: a text first drawn at 40 is now drawn at 80
        // and needs 80 to 100.
        rt.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        host.Step();
        float bigger = g.TextSizes[0];
        Assert.True(bigger > sizes[^1]);
        // The earlier entries are still in the list, so index sizes.Length is the first of the new
        // batch and the last entry is the top of the new range.
        Assert.Equal(bigger, g.Prepared[sizes.Length].size);
        Assert.Equal(MathF.Ceiling(bigger * 1.25f), g.Prepared[^1].size);
    }

    [Fact]
    public void A_missing_font_is_logged_once_and_drawn_as_placeholder_bars()
    {
        using var host = UiFixture.Host();
        var g = new RecordingGraphics();
        host.Runtime.Graphics = g;
        Canvas canvas = UiFixture.PixelCanvas();
        // Two labels share one bad path and are drawn for two frames, so a single log line shows
        // that the error is repeated neither per text nor per frame.
        for (int i = 0; i < 2; i++)
        {
            RectTransform rt = Ui.Create($"Label{i}", canvas, Vector2.Zero, new Vector2(0, i * 100), new Vector2(400, 80));
            Text t = Ui.AddText(rt, "hello", 40, Color.White);
            t.FontPath = "Fonts/NoSuchFont";
        }
        host.Step(2);
        Assert.Equal(1, host.Log.Count("Font not found: Fonts/NoSuchFont", LogLevel.Error));
        Assert.Empty(g.Texts);
        // Each label is one untextured quad, which is two triangles. DrawText records its entries
        // with zero triangles, so they could not be mistaken for bars.
        Assert.Equal(2, g.Draws.Count(d => d.tex == null && d.tris == 2));
    }

    [Theory]
    [InlineData("junk")]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("picture")]
    public void Unreadable_font_bytes_give_no_font_and_never_crash(string kind)
    {
        byte[] good = File.ReadAllBytes(Path.Combine(UiFixture.GameContent, "Fonts", "ComicNeue-Regular.otf"));
        // The junk follows a fixed formula, so a failure can be repeated. The truncated font still
        // begins like a real one, and the picture is a well-formed file of the wrong kind (4 * 4
        // pixels * 4 bytes = 64).
        byte[] bytes = kind switch
        {
            "junk" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray(),
            "truncated" => good[..(good.Length / 3)],
            "empty" => Array.Empty<byte>(),
            _ => Tollyhums.Engine.UI.ScreenCapture.EncodeJpeg(4, 4, new byte[64]),
        };
        Assert.Null(Font.FromBytes(bytes, kind));
        // The control case: the intact bytes do load, so the null above comes from the damage and
        // not from a loader that refuses everything.
        Assert.NotNull(Font.FromBytes(good, "regular"));
    }

    [Fact]
    public void An_unreadable_font_file_is_logged_once_and_texts_show_placeholders()
    {
        using var content = new TempFolder("content");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        // The file exists but cannot be parsed, which must be logged as "unreadable" and not as
        // "not found".
        File.WriteAllBytes(Path.Combine(content, "Fonts", "Broken.ttf"), new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2, 3 });
        using var host = UiFixture.Host(content: content);
        Canvas canvas = UiFixture.PixelCanvas();
        Text t = Ui.AddText(Ui.Create("L", canvas, Vector2.Zero, Vector2.Zero, new Vector2(300, 60)), "hi", 40, Color.White);
        t.FontPath = "Fonts/Broken";
        host.Step(3);
        Assert.True(t.EffectiveFont.IsPlaceholder);
        Assert.Equal(1, host.Log.Count("Font unreadable: Fonts/Broken", LogLevel.Error));
        // The bad file has to be dealt with inside the font loading; an exception escaping into
        // the frame would be counted here.
        Assert.Equal(0, host.Runtime.UnhandledErrorCount);
    }
}
