/*
 * Computes where every glyph of a text block goes and how big the block is, leaving the answer in
 * the instance rather than returning it. Layout is the entry point: Prepare fills the
 * per-character arrays, then each paragraph gets its levels and goes either straight to LayoutLine
 * or through MeasureAdvances and WrapParagraph, which choose the line ends first. Itemise and
 * Shape serve both the measuring and the final pass, sharing _items and _buffer, so each pass
 * overwrites the other's. Per-character arrays use positions in the whole text, while HarfBuzz
 * clusters count from the context start. Results hold until the next Layout on the same instance.
 */
using HarfBuzzSharp;
using Shatterfield.Engine.Core;
using SkiaSharp;

namespace Shatterfield.Engine.Text;

/// <summary>
/// Turns a string into positioned glyphs: paragraphs at line breaks, bidirectional levels, font and
/// script runs, HarfBuzz shaping, wrapping to a width, then line metrics. Buffers are kept between
/// calls, so one instance per thread serves every text block.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    /// <summary>Largest bitmap side produced (GPU textures beyond this are not portable).</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// A field initialiser would run on one thread only, so this starts null everywhere and
    /// ForThread fills it on first use.
    /// </summary>
    [ThreadStatic, NotGameState("per-thread scratch, emptied by each use")] private static TextLayout? t_forThread;

    /// <summary>
    /// Callers on one thread share this instance, so they must copy or draw the results before
    /// anything else there calls Layout.
    /// </summary>
    public static TextLayout ForThread => t_forThread ??= new TextLayout();

    /// <summary>Releases HarfBuzz's buffer; the thread's own layout lives as long as its thread.</summary>
    public void Dispose() => _buffer.Dispose();

    private readonly HarfBuzzSharp.Buffer _buffer = new();
    private char[] _chars = new char[64];
    /// <summary>
    /// Bidi classes of the whole text, filled once by Prepare and read again for each paragraph and
    /// each line.
    /// </summary>
    private BidiClass[] _classes = new BidiClass[64];
    private BidiClass[] _work = new BidiClass[64];
    /// <summary>
    /// Levels resolved for whole paragraphs. LayoutLine changes only the copy in _lineLevels,
    /// because later lines still need these.
    /// </summary>
    private byte[] _levels = new byte[64];
    private byte[] _lineLevels = new byte[64];
    /// <summary>
    /// Pixel advance of each character, stored at the first character of its HarfBuzz cluster and
    /// zero at the others. Filled only when wrapping.
    /// </summary>
    private float[] _advances = new float[64];
    private readonly List<ShapingItem> _items = new();
    private byte[] _itemLevels = new byte[16];
    private int[] _itemOrder = new int[16];
    /// <summary>
    /// Glyphs of all lines one after another; GlyphCount marks the used part, and each run points
    /// into it through FirstGlyph. _positions runs in parallel, relative to the origin of its run.
    /// </summary>
    private ushort[] _glyphs = new ushort[64];
    private SKPoint[] _positions = new SKPoint[64];
    private readonly List<ShapedRun> _runs = new();
    private readonly List<ShapedLine> _lines = new();

    private FontLibrary _fonts = FontLibrary.Shared;
    private string? _language;
    private float _size;
    private bool _bold;
    private int _paragraphLevel;
    private int _length;

    public float SizePixels => _size;
    public bool Bold => _bold;
    public bool RightToLeft => _paragraphLevel == 1;
    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    public float LinePitch { get; private set; }
    /// <summary>Baseline of the first line, a whole pixel from the top.</summary>
    public float FirstBaseline { get; private set; }
    public float ContentWidth { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int LineCount => _lines.Count;
    public int GlyphCount { get; private set; }
    /// <summary>Visible characters no font drew (each shows the missing-glyph box).</summary>
    public int MissingGlyphCount { get; private set; }
    /// <summary>Some word was wider than the whole line and had to be broken between its letters.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>
    /// A view of the live array, so it must not be kept across a call to Layout, which overwrites
    /// or replaces that array.
    /// </summary>
    public ReadOnlySpan<ushort> Glyphs => _glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<SKPoint> Positions => _positions.AsSpan(0, GlyphCount);
    public ShapedLine Line(int index) => _lines[index];
    public ShapedRun Run(int index) => _runs[index];
    /// <summary>
    /// Rounds the whole offset instead of adding up rounded pitches, so the error does not grow: a
    /// pitch of 19.4 puts lines at 0, 19, 39 and 58 below the first.
    /// </summary>
    public float Baseline(int line) => FirstBaseline + MathF.Round(line * LinePitch);

    /// <summary>Left edge of a line inside the block for the given alignment.</summary>
    public float LineX(int line, TextAlignment alignment)
    {
        float spare = Width - _lines[line].Width;
        var resolved = alignment == TextAlignment.Start
            ? (RightToLeft ? TextAlignment.Right : TextAlignment.Left)
            : alignment;
        // Rounds down to whole pixels: a 61.5 wide line in a 100 wide block starts at 38 when
        // right-aligned and at 19 when centred.
        return resolved switch
        {
            TextAlignment.Right => MathF.Floor(spare),
            TextAlignment.Centre => MathF.Floor(spare * 0.5f),
            _ => 0f,
        };
    }

    /// <summary>
    /// Replaces the previous result entirely. Arguments are not checked here: TextBlock's setters
    /// and Measure reject bad sizes, widths and spacings and turn null text into an empty string
    /// first.
    /// </summary>
    public void Layout(string text, float sizePixels, int maxWidth, bool bold, bool rightToLeft,
        float lineSpacing, FontLibrary fonts, string? language = null)
    {
        _fonts = fonts;
        _language = language;
        MissingGlyphCount = 0;
        BrokeWord = false;
        _size = sizePixels;
        _bold = bold;
        _paragraphLevel = rightToLeft ? 1 : 0;
        _runs.Clear();
        _lines.Clear();
        GlyphCount = 0;
        _length = text.Length;
        Prepare(text);

        // The primary font sets the smallest line metrics, so text without a single glyph still
        // has a height.
        var primary = fonts.GetShapingFont(fonts.GetPrimaryTypeface(bold));
        float ascent = primary.Ascender, descent = primary.Descender, gap = primary.LineGap;

        int start = 0;
        // Runs at least once and stops only after a paragraph that reaches the end of the text, so
        // empty text gives one line and "a\n" gives two, the second empty.
        while (true)
        {
            int end = start;
            while (end < _length && !IsParagraphBreak(_chars[end])) end++;
            LayoutParagraph(start, end, maxWidth);
            if (end >= _length) break;
            // Steps over the break, taking "\r\n" as one: in "a\r\nb" the next paragraph starts at
            // 3, not at an empty paragraph at 2.
            start = end + (_chars[end] == '\r' && end + 1 < _length && _chars[end + 1] == '\n' ? 2 : 1);
        }

        // One tall fallback font raises the ascent or descent for the whole block, so the spacing
        // stays the same on every line. The line gap still comes from the primary font.
        foreach (var run in _runs)
        {
            var font = fonts.GetShapingFont(run.Typeface);
            ascent = Math.Max(ascent, font.Ascender);
            descent = Math.Max(descent, font.Descender);
        }
        Ascent = ascent * sizePixels;
        Descent = descent * sizePixels;
        LinePitch = (ascent + descent + gap) * sizePixels * lineSpacing;
        FirstBaseline = MathF.Ceiling(Ascent);

        float widest = 0;
        foreach (var line in _lines) widest = Math.Max(widest, line.Width);
        ContentWidth = widest;
        int limit = maxWidth > 0 ? Math.Min(maxWidth, MaxSide) : MaxSide;
        // The 0.01 slack keeps float noise from adding a column: 120.004 becomes 120, not 121. The
        // lower bound of 1 keeps the bitmap from being empty.
        int width = (int)Math.Clamp(MathF.Ceiling(widest - 0.01f), 1, limit);
        float bottom = Baseline(_lines.Count - 1) + Descent;
        int height = (int)Math.Clamp(MathF.Ceiling(bottom), 1, MaxSide);
        // && binds before ||, so excess width is reported only without wrapping. With wrapping,
        // spaces kept at the end of a paragraph can pass the limit and are cut off without a
        // message.
        if (MathF.Ceiling(widest - 0.01f) > limit && maxWidth == 0 || bottom > MaxSide)
            Log.Warning($"Text of {MathF.Ceiling(widest)}x{MathF.Ceiling(bottom)} pixels is clipped to {width}x{height}.");
        Width = width;
        Height = height;
    }

    private static bool IsParagraphBreak(char c) => c is '\n' or '\r' or '\u2028' or '\u2029' or '\u0085';

    private void Prepare(string text)
    {
        EnsureCapacity(ref _chars, _length);
        EnsureCapacity(ref _classes, _length);
        EnsureCapacity(ref _work, _length);
        EnsureCapacity(ref _levels, _length);
        EnsureCapacity(ref _lineLevels, _length);
        EnsureCapacity(ref _advances, _length);
        text.AsSpan().CopyTo(_chars);
        // Must come before the loop below, so that classes are taken from the characters as
        // written and not from their replacements.
        Bidi.Classify(_chars.AsSpan(0, _length), 0, _length, _classes);
        // Tabs advance like spaces and other control characters stay invisible instead of showing boxes.
        for (int i = 0; i < _length; i++)
        {
            // Each replacement is one char for one char, which keeps every index valid. The
            // zero-width space is removed in shaping, is not counted as a missing glyph, and lets
            // a line break after it.
            char c = _chars[i];
            if (c == '\t') _chars[i] = ' ';
            else if (c < ' ' && !IsParagraphBreak(c) || c is >= '\u007F' and <= '\u009F' and not '\u0085')
                _chars[i] = '\u200B';
        }
    }

    private void LayoutParagraph(int start, int end, int maxWidth)
    {
        if (start == end)
        {
            // A blank line has no runs and zero width, but it must be listed to count towards the
            // height and the baselines.
            _lines.Add(new ShapedLine { FirstRun = _runs.Count, TextStart = start, TextEnd = end });
            return;
        }
        // Levels are resolved over the whole paragraph before it is cut into lines, since the
        // direction of a character can depend on text that ends up on another line.
        Bidi.ResolveLevels(_chars.AsSpan(0, _length), _classes, start, end, _paragraphLevel, _work, _levels);
        if (maxWidth <= 0)
        {
            LayoutLine(start, end);
            return;
        }
        MeasureAdvances(start, end);
        WrapParagraph(start, end, maxWidth);
    }

    /// <summary>Shapes the whole paragraph once to learn how wide each character is in context.</summary>
    private void MeasureAdvances(int start, int end)
    {
        // The loop below adds to these entries, and the array still holds values from earlier
        // calls.
        Array.Clear(_advances, start, end - start);
        Itemise(start, end, _levels);
        var text = _chars.AsSpan(start, end - start);
        foreach (var item in _items)
        {
            var font = _fonts.GetShapingFont(item.Typeface);
            Shape(text, item, start, font);
            float scale = _size / font.UnitsPerEm;
            var infos = _buffer.GetGlyphInfoSpan();
            var positions = _buffer.GetGlyphPositionSpan();
            // Clusters count from the paragraph start, hence the added start. Glyphs sharing a
            // cluster are summed; a 9 pixel "fi" ligature gives 9 to the "f" and 0 to the "i".
            for (int g = 0; g < infos.Length; g++)
                _advances[start + (int)infos[g].Cluster] += positions[g].XAdvance * scale;
        }
    }

    /// <summary>
    /// Greedy wrapping: break at the last opportunity that fits; a word wider than the whole line is
    /// broken between characters. Spaces at a break hang and are dropped.
    /// </summary>
    private void WrapParagraph(int start, int end, int maxWidth)
    {
        var text = _chars.AsSpan(0, _length);
        int lineStart = start;
        int breakAt = -1;
        float x = 0;
        int previous = -1;
        for (int i = start; i < end;)
        {
            int cp = TextUnicode.CodePointAt(text, i, out _);
            int clusterEnd = TextUnicode.ClusterEnd(text, i, end);
            float w = Sum(i, clusterEnd);
            // Records a break before this cluster. previous is read only when i is past lineStart,
            // so its old value does no harm after a jump back.
            if (i > lineStart && TextUnicode.CanBreakBetween(previous, cp)) breakAt = i;

            // Spaces never trigger a wrap; they may run past the edge. The first cluster of a line
            // is accepted whatever its width, so each line makes progress.
            if (!TextUnicode.IsBreakingSpace(cp) && i > lineStart && x + w > maxWidth)
            {
                // With a limit of 50, letters of 10 and a space of 5, "aaa bbb" overflows at the
                // second "b" (45 + 10). The line becomes "aaa", the next starts at the first "b",
                // and x restarts at 10 for the letter already passed.
                if (breakAt > lineStart)
                {
                    int contentEnd = TrimSpaces(lineStart, breakAt);
                    // A stretch of nothing but spaces before the break is dropped without
                    // producing a line.
                    if (contentEnd > lineStart) LayoutLine(lineStart, contentEnd);
                    lineStart = breakAt;
                    x = Sum(lineStart, i);
                }
                breakAt = -1;
                // Reached when there was no break to use, or when the part carried over is still
                // too wide with this cluster added.
                if (i > lineStart && x + w > maxWidth)
                {
                    BrokeWord = true;
                    int fitted = LayoutLineWithin(lineStart, i, maxWidth);
                    lineStart = fitted;
                    x = 0;
                    if (fitted < i)
                    {
                        // The broken word reshaped wider than measured; carry on from where it now ends.
                        i = fitted;
                        continue;
                    }
                }
            }
            x += w;
            // Takes the last code point of the cluster, not its base, because that is the one
            // touching the next cluster.
            previous = TextUnicode.CodePointBefore(text, clusterEnd);
            i = clusterEnd;
        }
        // The rest, never empty here, becomes the last line with its trailing spaces kept.
        LayoutLine(lineStart, end);
    }

    /// <summary>
    /// Lays out a line broken inside a word, giving clusters back to the next line while it is too
    /// wide: cut letters take their final or isolated forms, which can be wider than the joined ones.
    /// Returns where the line ended.
    /// </summary>
    private int LayoutLineWithin(int start, int end, int maxWidth)
    {
        var text = _chars.AsSpan(0, _length);
        while (true)
        {
            int runs = _runs.Count, glyphs = GlyphCount;
            LayoutLine(start, end);
            // A single cluster is accepted even when too wide. The returned end is therefore
            // always past start, and the caller cannot loop forever.
            if (_lines[^1].Width <= maxWidth + 0.01f || TextUnicode.ClusterEnd(text, start, end) >= end) return end;

            // Takes back the line, its runs and its glyphs before the next, shorter attempt, which
            // would otherwise be appended after them.
            _lines.RemoveAt(_lines.Count - 1);
            _runs.RemoveRange(runs, _runs.Count - runs);
            GlyphCount = glyphs;
            int lastStart = start;
            // Clusters can only be found going forwards, so this walks from the start to find
            // where the last one begins.
            for (int k = start; k < end; k = TextUnicode.ClusterEnd(text, k, end)) lastStart = k;
            end = lastStart;
        }
    }

    /// <summary>
    /// Looking at single chars is enough, as no breaking space needs a surrogate pair.
    /// </summary>
    private int TrimSpaces(int start, int end)
    {
        while (end > start && TextUnicode.IsBreakingSpace(_chars[end - 1])) end--;
        return end;
    }

    private float Sum(int start, int end)
    {
        float sum = 0;
        for (int i = start; i < end; i++) sum += _advances[i];
        return sum;
    }

    /// <summary>Shapes one line's runs and lays them out left to right in display order.</summary>
    private void LayoutLine(int start, int end)
    {
        Array.Copy(_levels, start, _lineLevels, start, end - start);
        Bidi.ResetTrailingWhitespace(_classes, start, end, _paragraphLevel, _lineLevels);
        Itemise(start, end, _lineLevels);

        int count = _items.Count;
        EnsureCapacity(ref _itemLevels, count);
        EnsureCapacity(ref _itemOrder, count);
        for (int k = 0; k < count; k++) _itemLevels[k] = _items[k].Level;
        // Fills _itemOrder with item indexes from left to right on screen: levels 0, 1, 1, 0 give
        // 0, 2, 1, 3.
        Bidi.VisualOrder(_itemLevels.AsSpan(0, count), _itemOrder);

        var line = new ShapedLine { FirstRun = _runs.Count, TextStart = start, TextEnd = end };
        // Only this line is given as context, so letters at its edges do not join to letters on
        // neighbouring lines. This is why widths can differ from those measured.
        var text = _chars.AsSpan(start, end - start);
        float pen = 0;
        for (int k = 0; k < count; k++)
        {
            var item = _items[_itemOrder[k]];
            var font = _fonts.GetShapingFont(item.Typeface);
            Shape(text, item, start, font);
            var infos = _buffer.GetGlyphInfoSpan();
            var positions = _buffer.GetGlyphPositionSpan();
            // Shaping can produce more glyphs than characters, so room is checked for each run and
            // not from the text length.
            EnsureCapacity(ref _glyphs, GlyphCount + infos.Length);
            EnsureCapacity(ref _positions, GlyphCount + infos.Length);

            float scale = _size / font.UnitsPerEm;
            float x = 0;
            for (int g = 0; g < infos.Length; g++)
            {
                _glyphs[GlyphCount + g] = (ushort)infos[g].Codepoint;
                // Glyph 0 is the font's missing-glyph box. Characters that are meant to be
                // invisible are not counted.
                if (infos[g].Codepoint == 0 && !TextUnicode.IsDefaultIgnorable(TextUnicode.CodePointAt(_chars.AsSpan(0, _length), start + (int)infos[g].Cluster, out _)))
                    MissingGlyphCount++;
                // Positions are relative to the run, whose own place is X. HarfBuzz's y axis
                // points up and Skia's down, hence the minus sign.
                _positions[GlyphCount + g] = new SKPoint(x + positions[g].XOffset * scale, -positions[g].YOffset * scale);
                x += positions[g].XAdvance * scale;
            }
            _runs.Add(new ShapedRun
            {
                Typeface = item.Typeface,
                FirstGlyph = GlyphCount,
                GlyphCount = infos.Length,
                X = pen,
                Advance = x,
                RightToLeft = (item.Level & 1) == 1,
            });
            GlyphCount += infos.Length;
            pen += x;
        }
        line.RunCount = _runs.Count - line.FirstRun;
        line.Width = pen;
        _lines.Add(line);
    }

    /// <summary>Shapes <paramref name="item"/> into the buffer, with its line or paragraph as context.</summary>
    private void Shape(ReadOnlySpan<char> context, ShapingItem item, int contextStart, ShapingFont font)
    {
        // Discards the previous item's glyphs, so callers must read the glyph spans before shaping
        // the next item.
        _buffer.ClearContents();
        // Zero-width spaces (Thai's word breaks) and other invisible characters draw nothing in any font.
        _buffer.Flags = BufferFlags.RemoveDefaultIgnorables;
        // Adds only the item but lets HarfBuzz see the text around it, so letters can still join
        // across a font change. Cluster values count from contextStart.
        _buffer.AddUtf16(context, item.Start - contextStart, item.Length);
        // Odd levels run right to left. HarfBuzz returns such glyphs already in left-to-right
        // order, so the pen only has to move right.
        _buffer.Direction = (item.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.Script = item.Script;
        font.Font.Shape(_buffer);
    }

    /// <summary>Cuts [start, end) into items wherever the level, the typeface or the script changes.</summary>
    private void Itemise(int start, int end, byte[] levels)
    {
        _items.Clear();
        var text = _chars.AsSpan(0, _length);
        // Gives leading neutral characters the script of the first real letter: the "(" in "(abc"
        // is shaped as Latin.
        var script = FirstRealScript(text, start, end);
        for (int i = start; i < end;)
        {
            int cp = TextUnicode.CodePointAt(text, i, out _);
            int clusterEnd = TextUnicode.ClusterEnd(text, i, end);
            var cluster = text[i..clusterEnd];
            var own = TextUnicode.ScriptOf(cp);
            bool neutral = TextUnicode.IsNeutralScript(own);
            if (!neutral) script = own;

            SKTypeface typeface;
            bool hasLast = _items.Count > 0;
            var last = hasLast ? _items[^1] : default;
            // Spaces and punctuation stay in the surrounding font when it has them, so spacing matches.
            if (neutral && hasLast && last.Level == levels[i] && FontLibrary.Covers(last.Typeface, cluster))
                typeface = last.Typeface;
            else
                typeface = _fonts.GetClusterTypeface(cluster, _bold, _language);

            byte level = levels[i];
            // Neutral characters join any item with the same level and typeface. An item of only
            // neutrals also accepts the first real script that follows and takes it over; after
            // that, a different script starts a new item.
            if (hasLast && last.Level == level && ReferenceEquals(last.Typeface, typeface)
                && (neutral || last.Script == script || !last.HasOwnScript))
            {
                last.Length = clusterEnd - last.Start;
                if (!neutral)
                {
                    last.Script = script;
                    last.HasOwnScript = true;
                }
                _items[^1] = last;
            }
            else
            {
                _items.Add(new ShapingItem
                {
                    Start = i, Length = clusterEnd - i, Level = level, Typeface = typeface, Script = script, HasOwnScript = !neutral,
                });
            }
            i = clusterEnd;
        }
    }

    /// <summary>
    /// Returns Common when the range has only neutral characters, such as digits and spaces.
    /// </summary>
    private static Script FirstRealScript(ReadOnlySpan<char> text, int start, int end)
    {
        for (int i = start; i < end;)
        {
            var script = TextUnicode.ScriptOf(TextUnicode.CodePointAt(text, i, out int length));
            if (!TextUnicode.IsNeutralScript(script)) return script;
            i += length;
        }
        return Script.Common;
    }

    /// <summary>
    /// Keeps the contents when growing, which _glyphs and _positions need for lines already laid
    /// out. At least doubles: from 64, a need of 100 gives 128 and a need of 300 gives 300.
    /// </summary>
    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
