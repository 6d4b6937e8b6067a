using VelmorBase;

namespace VelmorBase.Tests.Log;

public sealed class LogPendingTextTests
{
    [Theory]
    [InlineData(10, 3)]
    [InlineData(25, 2)]
    [InlineData(1000, 1)]
    public void WriteTo_LongText_EveryFlushEndsWithAWholeLine(int flushChars, int chunkCount)
    {
        var text = new LogPendingText();
        for (int i = 0; i < 6; i++)
        {
            text.Append("line " + i + "\n");
        }

        var output = new FlushRecorder();
        text.WriteTo(output, flushChars);
        output.Flush();

        Assert.Equal(string.Concat(Enumerable.Range(0, 6).Select(i => "line " + i + "\n")), string.Concat(output.Flushed));
        Assert.Equal(chunkCount, output.Flushed.Count);
        Assert.All(output.Flushed, chunk => Assert.EndsWith("\n", chunk, StringComparison.Ordinal));
    }

    [Fact]
    public void WriteTo_LinesAcrossBlocks_WrittenWholeAndInOrder()
    {
        var text = new LogPendingText();
        string line = new string('x', 999) + "\n";
        for (int i = 0; i < 200; i++)
        {
            text.Append(line);
        }

        var output = new FlushRecorder();
        text.WriteTo(output, 32 * 1024);
        output.Flush();

        Assert.Equal(200 * line.Length, output.Flushed.Sum(c => c.Length));
        Assert.All(output.Flushed, chunk => Assert.True(chunk.Length % line.Length == 0, "a flush cut a line"));
    }

    // Records the text between flushes, as a file would receive it from a buffered writer.
    private sealed class FlushRecorder : TextWriter
    {
        private readonly System.Text.StringBuilder _buffer = new();

        public List<string> Flushed { get; } = [];

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => _buffer.Append(value);

        public override void Write(ReadOnlySpan<char> buffer) => _buffer.Append(buffer);

        public override void Flush()
        {
            if (_buffer.Length > 0)
            {
                Flushed.Add(_buffer.ToString());
                _buffer.Clear();
            }
        }
    }
}
