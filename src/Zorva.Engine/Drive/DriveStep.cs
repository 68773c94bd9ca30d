using System.Numerics;
using Zorva.Engine.Input;

namespace Zorva.Engine.Drive;

/// <summary>One parsed line of a driver file. Points are design units from the top-left corner, y down.</summary>
/// <param name="Line">Line number in the file (1-based).</param>
/// <param name="Source">The line as written.</param>
/// <param name="Kind">What it does.</param>
/// <param name="Text">Object path, text, shot name.</param>
/// <param name="From">Tap point or drag start.</param>
/// <param name="To">Drag end.</param>
/// <param name="Seconds">Wait limit, drag or sleep duration.</param>
/// <param name="KeyValue">The key of a key step.</param>
public sealed record DriveStep(int Line, string Source, DriveStepKind Kind, string Text = "", Vector2 From = default,
    Vector2 To = default, double Seconds = 0, Key KeyValue = default);
