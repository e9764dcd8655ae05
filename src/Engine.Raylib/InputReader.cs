using Morrowfenwick.Engine.Input;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Morrowfenwick.Engine.Raylib;

/// <summary>
/// Copies the native input of the frame into the engine's input state; the engine has already forgotten the last
/// frame's events. The mouse is finger 0; the touch points after the first (which the library makes of the mouse on
/// a desktop) are fingers 1 and up.
/// </summary>
internal static class InputReader
{
    public static void Fill(InputState input)
    {
        input.PointerPosition = RaylibApi.GetMousePosition();
        input.PointerHeld = RaylibApi.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = RaylibApi.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = RaylibApi.IsMouseButtonReleased(MouseButton.Left);
        input.Wheel = RaylibApi.GetMouseWheelMove();
        var touchPoints = RaylibApi.GetTouchPointCount();
        for (var point = 1; point < touchPoints; point++)
        {
            input.SetFinger(point, RaylibApi.GetTouchPosition(point));
        }

        foreach (var (key, native) in KeyMap.Keys)
        {
            input.SetHeld(key, RaylibApi.IsKeyDown(native));
            if (RaylibApi.IsKeyPressed(native) || RaylibApi.IsKeyPressedRepeat(native))
            {
                input.Press(key);
            }
        }

        for (var character = RaylibApi.GetCharPressed(); character != 0; character = RaylibApi.GetCharPressed())
        {
            input.TypedCharacters.Add(character);
        }

        input.ScreenWidth = RaylibApi.GetScreenWidth();
        input.ScreenHeight = RaylibApi.GetScreenHeight();
        input.HasFocus = RaylibApi.IsWindowFocused();
        input.QuitRequested = RaylibApi.WindowShouldClose();
    }
}
