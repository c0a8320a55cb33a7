using System.Buffers;
using System.IO.Pipelines;

namespace PlayIsles.Host.Page;

/// <summary>
/// The connection's output. What the web server writes while none of the host's answers is under way is its
/// own refusal of a request it could not read (a bad request line, one too long, headers too large, headers
/// too late): that answer is held until it is flushed and gets <see cref="SecurityHeaders"/> after its status
/// line, so it keeps other sites out as the host's own answers do. Everything else passes straight through.
/// </summary>
public sealed class RefusalHeadersWriter(PipeWriter inner, ConnectionWatch watch) : PipeWriter
{
    private const int MaxHeld = 64 * 1024;

    private readonly ArrayBufferWriter<byte> held = new();
    private bool holding;

    public override void Advance(int bytes)
    {
        if (holding)
        {
            held.Advance(bytes);
        }
        else
        {
            inner.Advance(bytes);
        }
    }

    public override Memory<byte> GetMemory(int sizeHint = 0) => Target() ? held.GetMemory(sizeHint) : inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => Target() ? held.GetSpan(sizeHint) : inner.GetSpan(sizeHint);

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null)
    {
        Release();
        inner.Complete(exception);
    }

    public override async ValueTask CompleteAsync(Exception? exception = null)
    {
        Release();
        await inner.CompleteAsync(exception).ConfigureAwait(false);
    }

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
    {
        Release();
        return inner.FlushAsync(cancellationToken);
    }

    /// <summary>Whether the next bytes are held: only a refusal is, and never more of it than a header block.</summary>
    private bool Target()
    {
        bool refusal = !watch.Answering && held.WrittenCount < MaxHeld;
        if (holding && !refusal)
        {
            Release();
        }

        holding = refusal;
        return holding;
    }

    private void Release()
    {
        holding = false;
        if (held.WrittenCount == 0)
        {
            return;
        }

        ReadOnlySpan<byte> answer = held.WrittenSpan;
        int statusLineEnd = answer.StartsWith("HTTP/"u8) ? answer.IndexOf("\r\n"u8) : -1;
        if (statusLineEnd < 0)
        {
            inner.Write(answer);
        }
        else
        {
            int split = statusLineEnd + 2;
            inner.Write(answer[..split]);
            inner.Write(SecurityHeaders.Lines.Span);
            inner.Write(answer[split..]);
        }

        held.ResetWrittenCount();
    }
}
