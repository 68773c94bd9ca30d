using Zorva.Engine.Headless;

namespace Zorva.Engine.Testing.Input;

/// <summary>Gives the headless host its input injector: <c>host.Input.Tap("Canvas/...")</c>.</summary>
public static class HeadlessHostInput
{
    extension(HeadlessHost host)
    {
        /// <summary>Injects input and queries what is shown.</summary>
        public InputInjector Input => new(host);
    }
}
