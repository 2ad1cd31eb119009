/*
 * Sorts text into bidirectional types, turns those types into levels, and turns run levels into a
 * left-to-right display order. Classify fills one type per UTF-16 unit, then ResolveLevels copies
 * the types into scratch space and rewrites them in passes that depend on each other's order,
 * bracket pairs included, before it writes levels. ResetTrailingWhitespace corrects those levels
 * for one line from the unmodified types, and VisualOrder takes one level per run. No state is
 * kept between calls: the caller owns the spans, and types, scratch and levels share the text's
 * absolute indices.
 */
using HarfBuzzSharp;

namespace Shatterfield.Engine.Text;

/// <summary>
/// The bidirectional algorithm without explicit embeddings or bracket pairs, which UI strings do not
/// need: resolves an embedding level per UTF-16 unit and orders a line's runs for display.
/// </summary>
internal static class Bidi
{
    /// <summary>
    /// Goes from exceptions to general rules: listed characters first, then digit ranges, then the
    /// Unicode category. The order matters because the category alone would mislead: a tab is a
    /// control character and would become BN, and a no-break space would become WS instead of CS.
    /// </summary>
    public static BidiClass Classify(int cp)
    {
        switch (cp)
        {
            case '\t': return BidiClass.S;
            case 0x200E: return BidiClass.L;
            case 0x200F: return BidiClass.R;
            case 0x061C: return BidiClass.AL;
            case 0x00A0 or 0x202F or ',' or '.' or '/' or ':' or 0x060C or 0x2044 or 0xFE50 or 0xFE52
                or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case '+' or '-' or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D
                or 0x207A or 0x207B or 0x208A or 0x208B:
                return BidiClass.ES;
            case '#' or '%' or 0x00B0 or 0x00B1 or 0x066A or 0x2030 or 0x2031 or 0x2032 or 0x2033
                or 0x2034 or 0xFE5F or 0xFE69 or 0xFE6A or 0xFF03 or 0xFF05:
                return BidiClass.ET;
        }
        // Digits must be caught before the category switch, which would send them to their
        // script's strong direction. The extended digits from 0x06F0 count as EN, while the
        // Arabic-Indic ones from 0x0660 are AN.
        if (cp is >= '0' and <= '9' || cp is >= 0x06F0 and <= 0x06F9 || cp is >= 0xFF10 and <= 0xFF19
            || cp is 0x00B2 or 0x00B3 or 0x00B9 || cp is >= 0x2070 and <= 0x2079 || cp is >= 0x2080 and <= 0x2089)
            return BidiClass.EN;
        if (cp is >= 0x0660 and <= 0x0669 || cp is 0x066B or 0x066C || cp is >= 0x0600 and <= 0x0605 || cp == 0x08E2)
            return BidiClass.AN;

        var category = TextUnicode.CategoryOf(cp);
        switch (category)
        {
            case UnicodeGeneralCategory.NonSpacingMark or UnicodeGeneralCategory.EnclosingMark:
                return BidiClass.NSM;
            case UnicodeGeneralCategory.Format or UnicodeGeneralCategory.Control:
                return BidiClass.BN;
            case UnicodeGeneralCategory.SpaceSeparator or UnicodeGeneralCategory.LineSeparator
                or UnicodeGeneralCategory.ParagraphSeparator:
                return BidiClass.WS;
            case UnicodeGeneralCategory.CurrencySymbol:
                return BidiClass.ET;
            case UnicodeGeneralCategory.LowercaseLetter or UnicodeGeneralCategory.UppercaseLetter
                or UnicodeGeneralCategory.TitlecaseLetter or UnicodeGeneralCategory.ModifierLetter
                or UnicodeGeneralCategory.OtherLetter or UnicodeGeneralCategory.SpacingMark
                or UnicodeGeneralCategory.LetterNumber or UnicodeGeneralCategory.DecimalNumber
                or UnicodeGeneralCategory.OtherNumber:
                return StrongClassOfScript(cp);
            // An unassigned code point has no script to ask, so its block decides the direction.
            case UnicodeGeneralCategory.Unassigned:
                return IsRightToLeftBlock(cp) ? BidiClass.R : BidiClass.L;
            default:
                return BidiClass.ON;
        }
    }

    private static BidiClass StrongClassOfScript(int cp)
    {
        var script = TextUnicode.ScriptOf(cp);
        // Whatever is not explicitly right to left, including a script with no known direction,
        // counts as L. AL is kept apart from R because ResolveLevels turns European digits into
        // Arabic numbers after AL only.
        if (script.HorizontalDirection != Direction.RightToLeft) return BidiClass.L;
        return script == Script.Arabic || script == Script.Syriac || script == Script.Thaana
            ? BidiClass.AL
            : BidiClass.R;
    }

    private static bool IsRightToLeftBlock(int cp) =>
        cp is >= 0x0590 and <= 0x08FF || cp is >= 0xFB1D and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFE
        || cp is >= 0x10800 and <= 0x10FFF || cp is >= 0x1E800 and <= 0x1EFFF;

    /// <summary>Writes each unit's type into <paramref name="classes"/> (both halves of a pair get the same).</summary>
    public static void Classify(ReadOnlySpan<char> text, int start, int end, Span<BidiClass> classes)
    {
        // Indices are absolute, so classes must reach as far as end even when start is not zero.
        for (int i = start; i < end;)
        {
            int cp = TextUnicode.CodePointAt(text, i, out int length);
            var type = Classify(cp);
            for (int k = 0; k < length; k++) classes[i + k] = type;
            i += length;
        }
    }

    /// <summary>
    /// Resolves levels for the paragraph [start, end): even levels run left to right, odd right to left.
    /// <paramref name="work"/> is scratch the same size as <paramref name="classes"/>.
    /// </summary>
    public static void ResolveLevels(ReadOnlySpan<char> text, ReadOnlySpan<BidiClass> classes, int start, int end, int paragraphLevel,
        Span<BidiClass> work, Span<byte> levels)
    {
        // Only the parity of paragraphLevel picks the direction. It also stands in for the missing
        // neighbour at both edges of the paragraph.
        var embedding = (paragraphLevel & 1) == 0 ? BidiClass.L : BidiClass.R;
        // The passes overwrite work and leave classes alone, because bracket matching and
        // ResetTrailingWhitespace still need the types as first classified.
        for (int i = start; i < end; i++) work[i] = classes[i];

        // Marks and invisible format characters take the type of what they follow.
        var previous = embedding;
        // A mark at the very start has nothing to follow and takes the paragraph direction. In a
        // sequence of marks each one gets the same type, since previous changes only on other
        // types.
        for (int i = start; i < end; i++)
        {
            if (work[i] is BidiClass.NSM or BidiClass.BN) work[i] = previous;
            else previous = work[i];
        }

        // European digits after Arabic letters are Arabic numbers; Arabic letters then act as R.
        var lastStrong = embedding;
        for (int i = start; i < end; i++)
        {
            var t = work[i];
            if (t is BidiClass.L or BidiClass.R or BidiClass.AL) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.AL) work[i] = BidiClass.AN;
        }
        // This has to wait until the digit pass is done, as that pass tells AL from R. From here
        // on L and R are the only strong types left.
        for (int i = start; i < end; i++)
            if (work[i] == BidiClass.AL) work[i] = BidiClass.R;

        // A single separator between two numbers of one kind joins them.
        for (int i = start + 1; i < end - 1; i++)
        {
            // In "1.5" the CS between two EN becomes EN, so the number stays one run. In "1,,2"
            // each comma has another comma beside it, so neither joins and both become neutral
            // below. ES joins European digits only, while CS also joins two AN.
            var t = work[i];
            var before = work[i - 1];
            var after = work[i + 1];
            if (t == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN) work[i] = BidiClass.EN;
            else if (t == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN) work[i] = before;
        }

        // Terminators next to European numbers belong to them ("50%", "$5").
        for (int i = start; i < end; i++)
        {
            if (work[i] != BidiClass.ET) continue;
            // The whole run of terminators is judged at once, so every sign in "5%%" joins the
            // number and not just the nearest. Digits already turned into AN do not attract
            // terminators.
            int runEnd = i;
            while (runEnd < end && work[runEnd] == BidiClass.ET) runEnd++;
            bool touchesNumber = (i > start && work[i - 1] == BidiClass.EN)
                || (runEnd < end && work[runEnd] == BidiClass.EN);
            if (touchesNumber)
                for (int k = i; k < runEnd; k++) work[k] = BidiClass.EN;
            i = runEnd - 1;
        }
        // Separators and terminators that joined no number are plain neutrals from now on. This
        // must follow both joining passes, which look for the original types.
        for (int i = start; i < end; i++)
            if (work[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS) work[i] = BidiClass.ON;

        // European numbers in left-to-right context read as left-to-right text.
        lastStrong = embedding;
        // An EN that stays EN here follows right-to-left text, and the level step below raises it
        // above that text so its digits still read left to right.
        for (int i = start; i < end; i++)
        {
            var t = work[i];
            if (t is BidiClass.L or BidiClass.R) lastStrong = t;
            else if (t == BidiClass.EN && lastStrong == BidiClass.L) work[i] = BidiClass.L;
        }

        // Runs before the neutral pass, because brackets given a direction here are no longer
        // neutral and act as context for the neutrals around them.
        ResolveBracketPairs(text, classes, start, end, embedding, work);

        // Neutrals between text of one direction take it; otherwise the paragraph's.
        for (int i = start; i < end; i++)
        {
            if (!IsNeutral(work[i])) continue;
            int runEnd = i;
            while (runEnd < end && IsNeutral(work[runEnd])) runEnd++;
            // Numbers count as R here: in Hebrew followed by " 12" the space lies between R and
            // EN, so it resolves to R.
            var before = i > start ? StrongForNeutrals(work[i - 1]) : embedding;
            var after = runEnd < end ? StrongForNeutrals(work[runEnd]) : embedding;
            var resolved = before == after ? before : embedding;
            for (int k = i; k < runEnd; k++) work[k] = resolved;
            i = runEnd - 1;
        }

        // Only L, R, EN and AN remain at this point. At paragraph level 0 they give 0, 1, 2 and 2;
        // at level 1 they give 2, 1, 2 and 2.
        for (int i = start; i < end; i++)
        {
            var t = work[i];
            int level = paragraphLevel;
            if ((paragraphLevel & 1) == 0)
            {
                if (t == BidiClass.R) level += 1;
                else if (t is BidiClass.AN or BidiClass.EN) level += 2;
            }
            else if (t is BidiClass.L or BidiClass.EN or BidiClass.AN)
            {
                level += 1;
            }
            levels[i] = (byte)level;
        }
    }

    /// <summary>
    /// Gives both brackets of a pair one direction, from the text inside them (and, when that runs
    /// against the paragraph, from the text before), so "(beta)" stays whole inside Hebrew.
    /// </summary>
    private static void ResolveBracketPairs(ReadOnlySpan<char> text, ReadOnlySpan<BidiClass> classes, int start, int end,
        BidiClass embedding, Span<BidiClass> work)
    {
        const int MaxDepth = 63;
        const int MaxPairs = 128;
        Span<int> openings = stackalloc int[MaxDepth];
        Span<int> closers = stackalloc int[MaxDepth];
        Span<int> pairOpen = stackalloc int[MaxPairs];
        Span<int> pairClose = stackalloc int[MaxPairs];
        int depth = 0, pairs = 0;
        for (int i = start; i < end && pairs < MaxPairs; i++)
        {
            // Brackets classify as ON, so other types can be skipped without a table lookup.
            if (classes[i] != BidiClass.ON) continue;
            char c = text[i];
            int closer = ClosingBracketOf(c);
            if (closer != 0)
            {
                // A 64th bracket open at once ends the search, but the pairs found so far are
                // still resolved.
                if (depth == MaxDepth) break;
                openings[depth] = i;
                closers[depth] = closer;
                depth++;
                continue;
            }
            // Searches from the innermost opening outwards. A closer that matches nothing is
            // ignored and leaves the stack as it was.
            for (int d = depth - 1; d >= 0; d--)
            {
                if (closers[d] != c) continue;
                // Keep pairs sorted by their opening bracket.
                int at = pairs;
                // Inner pairs close first, so they are recorded first: in "(a[b]c)" the pair 2-4
                // is stored, then shifted up to let 0-6 in before it.
                while (at > 0 && pairOpen[at - 1] > openings[d])
                {
                    pairOpen[at] = pairOpen[at - 1];
                    pairClose[at] = pairClose[at - 1];
                    at--;
                }
                pairOpen[at] = openings[d];
                pairClose[at] = i;
                pairs++;
                // Drops the matched opening and any unmatched ones above it: in "([)" the square
                // bracket is discarded when the round one closes.
                depth = d;
                break;
            }
        }

        var opposite = embedding == BidiClass.L ? BidiClass.R : BidiClass.L;
        // Outer pairs go first, so the direction written for an outer bracket is already visible
        // when an inner pair scans back for its context.
        for (int p = 0; p < pairs; p++)
        {
            int open = pairOpen[p], close = pairClose[p];
            bool matchesEmbedding = false, runsAgainst = false;
            for (int k = open + 1; k < close; k++)
            {
                var strong = StrongOrNone(work[k]);
                // One strong type in the paragraph's direction settles the pair, whatever else is
                // inside.
                if (strong == embedding) { matchesEmbedding = true; break; }
                if (strong == opposite) runsAgainst = true;
            }
            BidiClass direction;
            if (matchesEmbedding)
            {
                direction = embedding;
            }
            else if (runsAgainst)
            {
                // The contents run against the paragraph, so the nearest strong type before the
                // opening decides. In "(beta)" after Hebrew in a right-to-left paragraph that is
                // R, so the brackets stay R around the L word. With no strong type before, the
                // paragraph direction wins.
                var before = embedding;
                for (int k = open - 1; k >= start; k--)
                {
                    var strong = StrongOrNone(work[k]);
                    if (strong != BidiClass.ON) { before = strong; break; }
                }
                direction = before == opposite ? opposite : embedding;
            }
            else
            {
                // Nothing strong inside, so both brackets stay ON and are resolved with the other
                // neutrals.
                continue;
            }
            SetBracket(classes, open, end, direction, work);
            SetBracket(classes, close, end, direction, work);
        }
    }

    private static void SetBracket(ReadOnlySpan<BidiClass> classes, int index, int end, BidiClass direction, Span<BidiClass> work)
    {
        work[index] = direction;
        // Marks on a bracket were given its old neutral type by the first pass, so they are found
        // through classes and moved along with it.
        for (int k = index + 1; k < end && classes[k] == BidiClass.NSM; k++) work[k] = direction;
    }

    /// <summary>
    /// Numbers count as R for brackets. A European number in left-to-right context is already L by
    /// now, so it does not come through as R.
    /// </summary>
    private static BidiClass StrongOrNone(BidiClass t) => t switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AL or BidiClass.EN or BidiClass.AN => BidiClass.R,
        _ => BidiClass.ON,
    };

    /// <summary>
    /// Zero means the character opens nothing; the caller then tries it as a closer.
    /// </summary>
    private static int ClosingBracketOf(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        '\u2045' => '\u2046',
        '\u207D' => '\u207E',
        '\u208D' => '\u208E',
        '\u2329' => '\u232A',
        '\u3008' => '\u3009',
        '\u300A' => '\u300B',
        '\u300C' => '\u300D',
        '\u300E' => '\u300F',
        '\u3010' => '\u3011',
        '\u3014' => '\u3015',
        '\u3016' => '\u3017',
        '\u3018' => '\u3019',
        '\u301A' => '\u301B',
        '\uFF08' => '\uFF09',
        '\uFF3B' => '\uFF3D',
        '\uFF5B' => '\uFF5D',
        '\uFF5F' => '\uFF60',
        '\uFF62' => '\uFF63',
        _ => 0,
    };

    private static bool IsNeutral(BidiClass t) => t is BidiClass.WS or BidiClass.ON or BidiClass.S or BidiClass.BN;

    /// <summary>
    /// Meant for the units bordering a neutral run, which can only be L, R, EN or AN, so everything
    /// but L falls to R.
    /// </summary>
    private static BidiClass StrongForNeutrals(BidiClass t) => t == BidiClass.L ? BidiClass.L : BidiClass.R;

    /// <summary>
    /// Puts whitespace at the end of a line, and before each tab, back to the paragraph level so it
    /// stays at the line's trailing edge instead of landing inside a reversed run.
    /// </summary>
    public static void ResetTrailingWhitespace(ReadOnlySpan<BidiClass> classes, int start, int end,
        int paragraphLevel, Span<byte> levels)
    {
        // Starts true because the line end counts like a tab. A space between two Hebrew words has
        // level 1 in a left-to-right paragraph, but when the line breaks after it, it returns to
        // level 0.
        bool trailing = true;
        for (int i = end - 1; i >= start; i--)
        {
            var t = classes[i];
            if (t == BidiClass.S)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (t is BidiClass.WS or BidiClass.BN)
            {
                if (trailing) levels[i] = (byte)paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="order"/> with the indices of runs (given in logical order with their
    /// levels) in the order they appear from left to right.
    /// </summary>
    public static void VisualOrder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        int count = runLevels.Length;
        byte highest = 0;
        // Stays at 255 when no level is odd, so the reversing loop never runs and the logical
        // order stands.
        byte lowestOdd = byte.MaxValue;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            byte level = runLevels[i];
            if (level > highest) highest = level;
            if ((level & 1) == 1 && level < lowestOdd) lowestOdd = level;
        }
        // Reverses from the highest level down to the lowest odd one. Levels 0, 1, 2, 1, 0 change
        // nothing at level 2, where a single run is reversed, and at level 1 give the order 0, 3,
        // 2, 1, 4.
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < count; i++)
            {
                // Levels are looked up through order, because earlier passes may already have
                // moved the runs.
                if (runLevels[order[i]] < level) continue;
                int runEnd = i;
                while (runEnd < count && runLevels[order[runEnd]] >= level) runEnd++;
                order.Slice(i, runEnd - i).Reverse();
                // The run at runEnd is below this level or past the end, so the loop's own step
                // may skip it.
                i = runEnd;
            }
        }
    }
}
