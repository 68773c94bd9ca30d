using System.Threading.Channels;

namespace Zorva.Server.Mail;

/// <summary>
/// Account mails go out after the answer, so that a request naming a known address takes no longer than one naming
/// an unknown one, and a slow mail server holds up no request. Jobs still queued at shutdown are sent before it ends.
/// </summary>
internal sealed partial class MailQueue(IMailSender sender, ILogger<MailQueue> logger) : BackgroundService
{
    private const int Capacity = 1000;

    private readonly Channel<MailJob> _jobs = Channel.CreateBounded<MailJob>(new BoundedChannelOptions(Capacity)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly Lock _gate = new();
    private int _pending;
    private TaskCompletionSource _idle = Completed();

    /// <summary>Queues <paramref name="prepare"/> (it may write what the mail refers to) and then the mail it returns, if any.</summary>
    public bool TryEnqueue(Func<CancellationToken, Task<OutgoingMail?>> prepare)
    {
        lock (_gate)
        {
            if (!_jobs.Writer.TryWrite(new MailJob(prepare)))
                return false;
            if (_pending++ == 0)
                _idle = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        return true;
    }

    /// <summary>Completes once every queued mail has been handed to the sender (or failed).</summary>
    public Task WhenIdleAsync()
    {
        lock (_gate)
            return _idle.Task;
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        _jobs.Writer.TryComplete();
        await base.StopAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await foreach (var job in _jobs.Reader.ReadAllAsync(CancellationToken.None))
        {
            try
            {
                if (await job.Prepare(CancellationToken.None) is { } mail)
                    await sender.SendAsync(mail.To, mail.Subject, mail.Body, CancellationToken.None);
            }
#pragma warning disable CA1031 // One mail that cannot go out must not stop the ones behind it; it is logged in one line.
            catch (Exception error)
#pragma warning restore CA1031
            {
                LogFailed(logger, error.GetType().Name, error.Message);
            }
            finally
            {
                lock (_gate)
                {
                    if (--_pending == 0)
                        _idle.TrySetResult();
                }
            }
        }
    }

    private static TaskCompletionSource Completed()
    {
        var done = new TaskCompletionSource();
        done.SetResult();
        return done;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "an account mail could not be sent: {Kind}: {Reason}")]
    private static partial void LogFailed(ILogger logger, string kind, string reason);

    private sealed record MailJob(Func<CancellationToken, Task<OutgoingMail?>> Prepare);
}
