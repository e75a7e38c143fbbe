using Raylib_cs;

namespace BareRaylib;

/// <summary>The least a raylib program does before its first frame is on screen.</summary>
internal static class FirstFrame
{
    public const string Marker = "first frame shown";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 40, 90, 255));
        Raylib.EndDrawing();
        Console.WriteLine(Marker);
        Raylib.CloseWindow();
        return 0;
    }
}
