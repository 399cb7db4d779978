using Vantor.Engine.Services;
using Vantor.Game.Screens;

namespace Vantor.Game.Platform;

/// <summary>Shows toasts in the game's toast panel; a scene without one shows none.</summary>
public sealed class PanelToast : IToast
{
    public void Show(string text, string title = "") => ToastScript.Main?.Show(text, title);
}
