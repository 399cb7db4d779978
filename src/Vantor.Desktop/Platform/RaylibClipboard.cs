/*
 * Passes clipboard text to and from raylib, turning null into an empty string both ways.
 */
using Raylib_cs;
using Vantor.Engine.Services;

namespace Vantor.Desktop.Platform;

/// <summary>The system clipboard, through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
