using System.Globalization;
using System.Text;

namespace Zorva.Engine.UI.Drawing;

/// <summary>The commands of one frame, back to front; the renderer executes them in order.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];

    /// <summary>The commands in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Appends a command.</summary>
    public void Add(in DrawCommand command) => _commands.Add(command);

    /// <summary>Removes every command, keeping the storage for the next frame.</summary>
    public void Clear() => _commands.Clear();

    /// <summary>A one-line-per-command text form, for tests and headless "screenshots".</summary>
    public string Dump()
    {
        var text = new StringBuilder();
        foreach (var c in _commands)
        {
            var (min, max) = c.Quad.Bounds;
            text.Append(CultureInfo.InvariantCulture, $"{c.Kind} {c.Source} [{min.X:0.#},{min.Y:0.#} {max.X - min.X:0.#}x{max.Y - min.Y:0.#}] {c.Color}");
            if (c.Text is not null)
                text.Append(CultureInfo.InvariantCulture, $" \"{c.Text.ShownText.Replace("\n", "\\n", StringComparison.Ordinal)}\"");
            if (c.Kind == DrawCommandKind.PushLayer)
                text.Append(CultureInfo.InvariantCulture, $" sepia={c.Effects.Sepia} overlay={c.Effects.OverlayIntensity:0.##}");
            text.Append('\n');
        }
        return text.ToString();
    }
}
