using System.Numerics;

namespace DispatchDesk.Desktop.Rendering;

/// <summary>One laid-out line of a label: its text and the window pixel of its top-left corner. Made per draw.</summary>
internal readonly record struct TextLine(string Text, Vector2 Position);
