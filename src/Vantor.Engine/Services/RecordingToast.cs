namespace Vantor.Engine.Services;

/// <summary>Keeps every toast; optionally passes them on to one that shows them.</summary>
public sealed class RecordingToast : IToast
{
    private readonly IToast? next;

    public RecordingToast(IToast? next = null) => this.next = next;

    public readonly record struct Shown(string Text, string Title);

    public List<Shown> Toasts { get; } = new();

    public void Show(string text, string title = "")
    {
        Toasts.Add(new Shown(text ?? "", title ?? ""));
        next?.Show(text ?? "", title ?? "");
    }
}
