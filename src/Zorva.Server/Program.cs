/*
 * Runs the admin or content command if the first argument names one; otherwise starts the server
 * and holds it until SIGTERM or SIGINT. A failed start exits with 2, a normal stop with 0.
 */
using System.Runtime.InteropServices;
using Zorva.Server;
using Zorva.Server.Admin;
using Zorva.Server.Content.Coverage;

if (args.Length > 0 && args[0] == "admin")
    return await AdminCommand.RunAsync(args[1..]);

if (args.Length > 0 && args[0] == "content")
    return ContentCommand.Run(args[1..], Console.Out);

RunningServer server;
try
{
    server = await ZorvaServer.StartAsync(args);
}
#pragma warning disable CA1031 // Whatever stops the start is told in one line, not as a stack trace.
catch (Exception error)
#pragma warning restore CA1031
{
    Console.Error.WriteLine("Zorva server cannot start: " + ZorvaServer.StartFailure(error));
    return 2;
}
await using (server)
{
    Console.WriteLine($"Zorva server ready at {server.BaseUrl}");
    var stopped = new TaskCompletionSource();
    void Stop(PosixSignalContext signal)
    {
        // Cancels the default handling, which would end the process before the server is disposed.
        signal.Cancel = true;
        // A second signal finds the task already completed, where SetResult would throw.
        stopped.TrySetResult();
    }
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
    using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
    await stopped.Task;
}
return 0;
