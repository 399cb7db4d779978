using System.Text;

namespace Vantor.Headless.Script;

/// <summary>
/// The text of a play script, from a file or from standard input alike: UTF-8, or the encoding a
/// byte-order mark names (UTF-8, UTF-16 either way round); UTF-16 without a mark is known by its
/// zero bytes. Lines end at LF, CR LF or a lone CR, and are handed out as they arrive.
/// </summary>
public sealed class ScriptText
{
    private readonly TextReader reader;
    private readonly int maxLine;
    private bool afterCr;

    private ScriptText(TextReader reader, int maxLine)
    {
        this.reader = reader;
        this.maxLine = maxLine;
    }

    /// <summary>Reads from <paramref name="input"/>; a longer line is cut at <paramref name="maxLine"/> characters.</summary>
    public static ScriptText Open(Stream input, int maxLine)
    {
        ArgumentNullException.ThrowIfNull(input);
        // The first two bytes tell the encoding; on a pipe they come with the first line.
        var head = new byte[2];
        var got = 0;
        while (got < head.Length)
        {
            var n = input.Read(head, got, head.Length - got);
            if (n == 0)
            {
                break;
            }

            got += n;
        }

        Encoding encoding = got == 2 && head[0] != 0 && head[1] == 0 ? Encoding.Unicode
            : got == 2 && head[0] == 0 && head[1] != 0 ? Encoding.BigEndianUnicode
            : Encoding.UTF8;
        var stream = new HeadStream(head.AsMemory(0, got), input);
        return new ScriptText(new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: true), maxLine);
    }

    /// <summary>The next line without its end, or null at the end of the text.</summary>
    public string? ReadLine()
    {
        var sb = new StringBuilder();
        int ch;
        while ((ch = reader.Read()) >= 0)
        {
            if (afterCr)
            {
                afterCr = false;
                if (ch == '\n')
                {
                    continue;
                }
            }

            if (ch is '\n' or '\r')
            {
                afterCr = ch == '\r';
                return sb.ToString();
            }

            if (sb.Length < maxLine)
            {
                sb.Append((char)ch);
            }
        }

        return sb.Length > 0 ? sb.ToString() : null;
    }

    // The bytes read to tell the encoding, then the rest of the input.
    private sealed class HeadStream(ReadOnlyMemory<byte> head, Stream rest) : Stream
    {
        private ReadOnlyMemory<byte> head = head;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            if (head.IsEmpty)
            {
                return rest.Read(buffer);
            }

            var n = Math.Min(head.Length, buffer.Length);
            head.Span[..n].CopyTo(buffer);
            head = head[n..];
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
