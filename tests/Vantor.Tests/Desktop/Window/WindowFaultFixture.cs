namespace Vantor.Tests.Desktop.Window;

/// <summary>
/// The window program against a hostile set-up, on a display of the class's own and in a folder
/// of the test's own; the faults are split over a few classes so they run side by side.
/// </summary>
public abstract class WindowFaultFixture : WindowFolderFixture, IClassFixture<XvfbDisplay>
{
    protected WindowFaultFixture(XvfbDisplay display)
        : base(display.Name, "vantor-window-fault-") => Display = display;

    protected XvfbDisplay Display { get; }
}
