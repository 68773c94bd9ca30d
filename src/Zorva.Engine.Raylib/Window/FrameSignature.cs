using Zorva.Engine.UI.Drawing;

namespace Zorva.Engine.Raylib.Window;

/// <summary>Remembers the last drawn list so the host can tell a frame that would look exactly the same.</summary>
public sealed class FrameSignature
{
    private readonly List<DrawCommand> _commands = [];
    private readonly List<int> _versions = [];

    /// <summary>True when <paramref name="list"/> equals the one remembered; either way it becomes the remembered one.</summary>
    public bool SameAsLast(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var commands = list.Commands;
        bool same = commands.Count == _commands.Count;
        for (int i = 0; same && i < commands.Count; i++)
            same = commands[i].Equals(_commands[i]) && (commands[i].Texture?.Version ?? 0) == _versions[i];
        if (!same)
        {
            _commands.Clear();
            _versions.Clear();
            foreach (var command in commands)
            {
                _commands.Add(command);
                _versions.Add(command.Texture?.Version ?? 0);
            }
        }
        return same;
    }
}
