using Loam.Rendering;

namespace Loam.UI;

/// <summary>
/// Breaks a string into lines inside a rectangle and places its runs: words wrap at spaces (a word wider than
/// the line stands alone and overflows), '\n' starts a new line, and <c>&lt;sprite=N&gt;</c> (also
/// <c>&lt;sprite index=N&gt;</c>) puts cell N of the sprite sheet inline, one font size high with the cell's
/// proportions. Any other '&lt;' is plain text; a cell that the sheet lacks takes no room and draws nothing.
/// The buffers are kept between builds, so rebuilding allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    private enum PieceKind : byte { Text, Sprite, Space, NewLine }

    private struct Piece
    {
        public PieceKind Kind;
        public int Start;
        public int Length;
        public int Sprite;
        public float Width;
        public float Height;
        public int Line;
        public float X;
    }

    private readonly List<Piece> _pieces = new();
    private readonly List<TextRun> _runs = new();
    private readonly List<float> _lineWidths = new();

    /// <summary>The runs, line by line, left to right.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Number of lines (0 for empty text).</summary>
    public int LineCount => _lineWidths.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>The distance between lines used.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Width of line <paramref name="line"/>.</summary>
    public float LineWidth(int line) => _lineWidths[line];

    /// <summary>Lays <paramref name="text"/> out in <paramref name="rect"/>.</summary>
    public void Build(string? text, Rect rect, float fontSize, HorizontalAlignment horizontal, VerticalAlignment vertical,
        bool wrap, float lineSpacing, ITextMeasurer measurer, SpriteSheet? sheet)
    {
        _pieces.Clear();
        _runs.Clear();
        _lineWidths.Clear();
        Width = 0;
        LineHeight = measurer.LineHeight(fontSize) * (lineSpacing <= 0 ? 1 : lineSpacing);
        Height = 0;
        if (string.IsNullOrEmpty(text)) return;

        Tokenize(text, fontSize, measurer, sheet);
        BreakLines(wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity);
        Place(rect, horizontal, vertical);
    }

    /// <summary>
    /// Reads a sprite tag at the start of <paramref name="s"/>: <c>&lt;sprite=N&gt;</c> or <c>&lt;sprite index=N&gt;</c>
    /// (quotes around N allowed). Gives the cell index and the tag's length.
    /// </summary>
    public static bool TryParseSpriteTag(ReadOnlySpan<char> s, out int index, out int length)
    {
        index = -1;
        length = 0;
        var end = s.IndexOf('>');
        if (end < 0 || !s.StartsWith("<sprite", StringComparison.OrdinalIgnoreCase)) return false;
        var body = s[7..end].Trim();
        if (body.StartsWith("index", StringComparison.OrdinalIgnoreCase)) body = body[5..].TrimStart();
        if (body.Length == 0 || body[0] != '=') return false;
        body = body[1..].Trim().Trim('"');
        if (body.Length == 0) return false;
        var value = 0;
        foreach (var ch in body)
        {
            if (ch is < '0' or > '9') return false;
            value = value * 10 + (ch - '0');
            if (value > 1_000_000) return false;
        }
        index = value;
        length = end + 1;
        return true;
    }

    private void Tokenize(string text, float fontSize, ITextMeasurer measurer, SpriteSheet? sheet)
    {
        var span = text.AsSpan();
        var i = 0;
        var textStart = -1;
        while (i < span.Length)
        {
            var ch = span[i];
            if (ch == '<' && TryParseSpriteTag(span[i..], out var index, out var len))
            {
                FlushText(span, ref textStart, i, fontSize, measurer);
                var cell = sheet is not null && index < sheet.Cells.Count ? sheet.Cells[index] : null;
                var h = cell is null ? 0 : fontSize;
                var w = cell is null || cell.Height <= 0 ? 0 : h * cell.Width / cell.Height;
                _pieces.Add(new Piece { Kind = PieceKind.Sprite, Start = i, Length = len, Sprite = cell is null ? -1 : index, Width = w, Height = h });
                i += len;
                continue;
            }
            if (ch == '\n')
            {
                FlushText(span, ref textStart, i, fontSize, measurer);
                _pieces.Add(new Piece { Kind = PieceKind.NewLine, Start = i, Length = 1 });
                i++;
                continue;
            }
            if (ch == ' ' || ch == '\t')
            {
                FlushText(span, ref textStart, i, fontSize, measurer);
                var s = i;
                while (i < span.Length && span[i] is ' ' or '\t') i++;
                _pieces.Add(new Piece { Kind = PieceKind.Space, Start = s, Length = i - s, Width = measurer.MeasureWidth(span[s..i], fontSize) });
                continue;
            }
            if (ch == '\r')
            {
                FlushText(span, ref textStart, i, fontSize, measurer);
                i++;
                continue;
            }
            if (textStart < 0) textStart = i;
            i++;
        }
        FlushText(span, ref textStart, span.Length, fontSize, measurer);
    }

    private void FlushText(ReadOnlySpan<char> span, ref int start, int end, float fontSize, ITextMeasurer measurer)
    {
        if (start < 0) return;
        _pieces.Add(new Piece { Kind = PieceKind.Text, Start = start, Length = end - start, Sprite = -1, Width = measurer.MeasureWidth(span[start..end], fontSize) });
        start = -1;
    }

    private void BreakLines(float maxWidth)
    {
        var line = 0;
        var x = 0f;          // end of the last word on the line
        var pending = 0f;    // spaces waiting between the last word and the next
        var hasWord = false;
        var atParagraphStart = true;
        var i = 0;
        while (i < _pieces.Count)
        {
            var p = _pieces[i];
            switch (p.Kind)
            {
                case PieceKind.NewLine:
                    _lineWidths.Add(x);
                    line++;
                    x = 0;
                    pending = 0;
                    hasWord = false;
                    atParagraphStart = true;
                    MarkDropped(i);
                    i++;
                    continue;
                case PieceKind.Space:
                    if (hasWord || atParagraphStart)
                    {
                        SetPlace(i, line, x + pending);
                        pending += p.Width;
                    }
                    else MarkDropped(i);
                    i++;
                    continue;
            }

            // A word: text and sprites up to the next space or line break.
            var end = i;
            var wordWidth = 0f;
            while (end < _pieces.Count && _pieces[end].Kind is PieceKind.Text or PieceKind.Sprite)
            {
                wordWidth += _pieces[end].Width;
                end++;
            }
            if (hasWord && x + pending + wordWidth > maxWidth)
            {
                // The spaces before the word end the old line unseen.
                for (var k = i - 1; k >= 0 && _pieces[k].Kind == PieceKind.Space; k--) MarkDropped(k);
                _lineWidths.Add(x);
                line++;
                x = 0;
                pending = 0;
            }
            var wx = x + pending;
            for (var k = i; k < end; k++)
            {
                SetPlace(k, line, wx);
                wx += _pieces[k].Width;
            }
            x = wx;
            pending = 0;
            hasWord = true;
            atParagraphStart = false;
            i = end;
        }
        // Trailing spaces do not count towards the last line's width.
        for (var k = _pieces.Count - 1; k >= 0 && _pieces[k].Kind == PieceKind.Space; k--) MarkDropped(k);
        _lineWidths.Add(x);
    }

    private void SetPlace(int i, int line, float x)
    {
        var p = _pieces[i];
        p.Line = line;
        p.X = x;
        _pieces[i] = p;
    }

    private void MarkDropped(int i)
    {
        var p = _pieces[i];
        p.Line = -1;
        _pieces[i] = p;
    }

    private void Place(Rect rect, HorizontalAlignment horizontal, VerticalAlignment vertical)
    {
        var lines = _lineWidths.Count;
        var lh = LineHeight;
        Height = lines * lh;
        for (var l = 0; l < lines; l++) Width = MathF.Max(Width, _lineWidths[l]);
        var top = vertical switch
        {
            VerticalAlignment.Top => rect.Y + rect.Height,
            VerticalAlignment.Bottom => rect.Y + Height,
            _ => rect.Y + rect.Height * 0.5f + Height * 0.5f,
        };

        var runStart = -1;
        var runEnd = 0;
        var runX = 0f;
        var runWidth = 0f;
        var runLine = -1;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            var joins = p.Line >= 0 && p.Kind is PieceKind.Text or PieceKind.Space && p.Line == runLine && runStart >= 0 && p.Start == runEnd;
            if (!joins) FlushRun(ref runStart, runEnd, runX, runWidth, runLine, rect, horizontal, top, lh);
            if (p.Line < 0) continue;
            if (p.Kind == PieceKind.Sprite)
            {
                if (p.Sprite < 0) continue;
                var lineLeft = LineLeft(p.Line, rect, horizontal);
                var lineBottom = top - (p.Line + 1) * lh;
                _runs.Add(new TextRun(p.Start, p.Length, p.Sprite, p.Line, lineLeft + p.X, lineBottom + (lh - p.Height) * 0.5f, p.Width, p.Height));
                continue;
            }
            if (runStart < 0)
            {
                // A run never starts with spaces that lead a wrapped line; those were dropped above.
                runStart = p.Start;
                runX = p.X;
                runWidth = 0;
                runLine = p.Line;
            }
            runEnd = p.Start + p.Length;
            runWidth = p.X + p.Width - runX;
        }
        FlushRun(ref runStart, runEnd, runX, runWidth, runLine, rect, horizontal, top, lh);
    }

    private void FlushRun(ref int start, int end, float x, float width, int line, Rect rect, HorizontalAlignment horizontal, float top, float lh)
    {
        if (start < 0) return;
        _runs.Add(new TextRun(start, end - start, -1, line, LineLeft(line, rect, horizontal) + x, top - (line + 1) * lh, width, lh));
        start = -1;
    }

    private float LineLeft(int line, Rect rect, HorizontalAlignment horizontal) => horizontal switch
    {
        HorizontalAlignment.Left => rect.X,
        HorizontalAlignment.Right => rect.X + rect.Width - _lineWidths[line],
        _ => rect.X + (rect.Width - _lineWidths[line]) * 0.5f,
    };
}
