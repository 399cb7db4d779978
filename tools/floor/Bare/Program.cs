using Raylib_cs;

// Opens a 1280×720 window, draws one text and waits on events until it is closed.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "Bare");
Raylib.EnableEventWaiting();
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(24, 40, 64, 255));
    Raylib.DrawText("A bare raylib window", 40, 40, 40, Color.RayWhite);
    Raylib.EndDrawing();
}

Raylib.CloseWindow();
