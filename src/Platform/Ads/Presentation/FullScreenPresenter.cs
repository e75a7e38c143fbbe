using Engine;

namespace Platform.Ads;

/// <summary>
/// Keeps the one full-screen ad that may be on screen, advances it in real time and turns the
/// player's input into its clicks and close. Called under the service's lock on the main thread.
/// </summary>
internal sealed class FullScreenPresenter
{
    private FullScreenSession? _active;

    public FullScreenSession? Active { get => _active; private set => Volatile.Write(ref _active, value); }

    /// <summary>Whether an ad is up, read without the service's lock (the UI asks every frame).</summary>
    public bool IsShowing => Volatile.Read(ref _active) != null;

    public void Start(FullScreenSession session) => Active = session;

    public void Advance(double seconds) => Active?.Advance(seconds);

    /// <summary>Closes the ad on screen; false when there is none.</summary>
    public bool Close()
    {
        var s = Active;
        if (s == null) return false;
        Active = null;
        s.Close();
        return true;
    }

    public void HandleInput(int screenWidth, int screenHeight)
    {
        var s = Active;
        if (s == null) return;
        if (Input.WasPointerPressed)
        {
            // Only a press needs the buttons' places (an ad stays up for many frames).
            var layout = FullScreenLayout.For(screenWidth, screenHeight);
            var p = Input.PointerPosition;
            if (layout.CloseFor(s).Contains(p))
            {
                if (s.CanClose) Close();
                return;
            }
            if (layout.CtaFor(s).Contains(p)) s.Click();
        }
        if (s.CanClose && ClosePressed()) Close();
    }

    private static bool ClosePressed() =>
        Input.WasKeyPressed(Key.Escape) || Input.WasKeyPressed(Key.Enter)
        || Input.WasGamepadButtonPressed(GamepadButton.East) || Input.WasGamepadButtonPressed(GamepadButton.South);
}
