using System.Text;

namespace Keel.Desktop.UI;

/// <summary>
/// A label's text laid out for drawing: split into lines (at line breaks, and at spaces when wrapping),
/// each line encoded once as zero-terminated UTF-8 with its width measured. Laid out again only when the
/// text, the size, the face or the wrap width changes, so an unchanged label costs nothing per frame.
/// </summary>
internal sealed class TextBlock
{
    // Room for the labels a game shows (a street name, a two-line instruction) from the start: a label whose text
    // changes while playing would otherwise grow these mid-game.
    private byte[] _bytes = new byte[256];
    private int[] _lineStart = new int[4];
    private float[] _lineWidth = new float[4];
    private int _version = int.MinValue;
    private string? _source;
    private float _size = -1f, _wrapWidth = -1f, _requestedSize = -1f, _fitWidth = -1f;
    private FontSet.Face? _face;

    public int LineCount { get; private set; }
    public byte[] Bytes => _bytes;
    public int LineStart(int line) => _lineStart[line];
    public float LineWidth(int line) => _lineWidth[line];
    public float Size => _size;
    public FontSet.Face? Face => _face;

    /// <summary>
    /// Lays the text out at <paramref name="size"/>, wrapped at <paramref name="wrapWidth"/>; when its widest line
    /// is wider than <paramref name="fitWidth"/>, again at the size that fits (text never grows). True when rebuilt.
    /// </summary>
    public bool Update(string text, int version, FontSet.Face face, float size, float wrapWidth, float fitWidth = float.PositiveInfinity)
    {
        if (version == _version && ReferenceEquals(text, _source) && face == _face && size == _requestedSize
            && wrapWidth == _wrapWidth && fitWidth == _fitWidth) return false;
        _version = version;
        _source = text;
        _face = face;
        _requestedSize = size;
        _wrapWidth = wrapWidth;
        _fitWidth = fitWidth;
        _size = size;
        Layout(text, face, size, wrapWidth);
        float widest = 0f;
        for (int i = 0; i < LineCount; i++) widest = MathF.Max(widest, _lineWidth[i]);
        if (widest > fitWidth && fitWidth > 0f)
        {
            _size = MathF.Max(1f, size * fitWidth / widest);
            Layout(text, face, _size, wrapWidth);
        }
        return true;
    }

    private void Layout(string text, FontSet.Face face, float size, float wrapWidth)
    {
        LineCount = 0;
        int written = 0;
        float scale = face.Scale(size), spacing = face.Spacing(size);
        int lineFrom = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                AddLine(text, lineFrom, i, width, ref written);
                lineFrom = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            char ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length) continue; // measured with its low half
            int cp = char.IsLowSurrogate(ch) && i > 0 ? char.ConvertToUtf32(text[i - 1], ch) : ch;
            float advance = face.Advance(cp) * scale + (width > 0f ? spacing : 0f);
            if (ch == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
            }
            width += advance;
            if (width > wrapWidth && lastSpace > lineFrom && ch != ' ')
            {
                // Break at the last space; the rest of the word starts the next line.
                AddLine(text, lineFrom, lastSpace, widthBeforeSpace, ref written);
                float spaceWidth = face.Advance(' ') * scale + spacing;
                width = width - widthBeforeSpace - spaceWidth;
                lineFrom = lastSpace + 1;
                lastSpace = -1;
            }
        }
    }

    private void AddLine(string text, int from, int to, float width, ref int written)
    {
        if (LineCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, LineCount * 2);
            Array.Resize(ref _lineWidth, LineCount * 2);
        }
        int need = written + Encoding.UTF8.GetByteCount(text.AsSpan(from, to - from)) + 1;
        if (need > _bytes.Length) Array.Resize(ref _bytes, Math.Max(need, _bytes.Length * 2));
        _lineStart[LineCount] = written;
        _lineWidth[LineCount] = width;
        written += Encoding.UTF8.GetBytes(text, from, to - from, _bytes, written);
        _bytes[written++] = 0;
        LineCount++;
    }
}
