/*
 * Shows one short text at a time and keeps the others in a bounded queue. Enqueue cleans a text,
 * queues it and starts it at once if the screen is free; EndFrame moves on when the time is up.
 * Both go through Next, which alone sets CurrentText and its end time, and Paint draws from
 * CurrentText.
 */
using System.Numerics;
using Engine;

namespace Platform.Android;

/// <summary>
/// Short messages over everything, like a phone's toast: a rounded dark box with the text near
/// the bottom of the screen for <see cref="DurationSeconds"/> of real time. Messages shown while
/// one is up wait their turn.
/// </summary>
public sealed class ToastOverlay : IEngineSystem, IOverlayPainter
{
    public const float DurationSeconds = 2f;
    public const int MaxLength = 160;
    private const int MaxQueued = 8;
    private static readonly Color BoxColor = new(0.08f, 0.08f, 0.1f, 0.88f);
    private static readonly Color TextColor = Color.FromHex("#F5F7FA");

    private readonly Queue<string> _waiting = new();
    private double _shownUntil;

    public static ToastOverlay Current => EngineRuntime.Current.GetOrAddSystem(() => new ToastOverlay());

    public static void Show(string text) => Current.Enqueue(text);

    /// <summary>The message on screen now, or null.</summary>
    public string? CurrentText { get; private set; }

    public int OverlayOrder => 3000;

    public void Enqueue(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.Trim().ReplaceLineEndings(" ");
        // The ellipsis counts towards the limit: 200 characters become 159 plus the ellipsis, 160
        // in all.
        if (text.Length > MaxLength) text = text[..(MaxLength - 1)] + "…";
        // At eight waiting, the oldest waiting text gives way to the new one; the text on screen
        // has already left the queue and stays.
        if (_waiting.Count >= MaxQueued) _waiting.Dequeue();
        _waiting.Enqueue(text);
        // EndFrame acts only while a text is up, so an idle overlay has to be started here.
        if (CurrentText == null) Next();
    }

    void IEngineSystem.EndFrame()
    {
        if (CurrentText != null && Time.RealTimeSinceStartupAsDouble >= _shownUntil) Next();
    }

    private void Next()
    {
        CurrentText = _waiting.Count > 0 ? _waiting.Dequeue() : null;
        if (CurrentText != null) _shownUntil = Time.RealTimeSinceStartupAsDouble + DurationSeconds;
    }

    public void Paint(DrawList2D list, int screenWidth, int screenHeight)
    {
        if (CurrentText == null) return;
        float size = Math.Max(16f, screenHeight * 0.028f);
        var textSize = TextMetrics.Measure(CurrentText, size);
        float padX = size * 1.1f, padY = size * 0.6f;
        // The 90 % cap can leave less room than the text needs; the text then starts at the left
        // padding and the clip cuts its right end.
        float width = Math.Min(textSize.X + 2 * padX, screenWidth * 0.9f);
        float height = textSize.Y + 2 * padY;
        var box = new Rect((screenWidth - width) / 2, screenHeight * 0.86f - height, width, height);
        RoundedBox.Add(list, box, height / 2, BoxColor);
        list.PushClip(box);
        list.AddText(CurrentText, new Vector2(box.X + Math.Max(padX, (width - textSize.X) / 2), box.Y + padY), size, TextColor);
        list.PopClip();
    }
}
