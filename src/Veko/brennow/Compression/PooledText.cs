namespace Brennow.Compression;

/// <summary>Text in a pooled buffer, for reading once without a string of its own; dispose to give the buffer back.</summary>
public sealed class PooledText : IDisposable
{
    private char[]? chars;

    internal PooledText(char[] chars, int length)
    {
        this.chars = chars;
        Length = length;
    }

    public int Length { get; }

    public ReadOnlySpan<char> Span => (chars ?? throw new ObjectDisposedException(nameof(PooledText))).AsSpan(0, Length);

    public override string ToString() => new(Span);

    public void Dispose()
    {
        char[]? held = Interlocked.Exchange(ref chars, null);
        if (held is not null) GZip.CharPool.Return(held);
    }
}
