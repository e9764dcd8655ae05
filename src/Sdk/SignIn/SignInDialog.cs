using System.Numerics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Scene;
using Morrowfenwick.Engine.Ui;
using Morrowfenwick.Sdk.Screens;

namespace Morrowfenwick.Sdk.SignIn;

/// <summary>
/// The sign-in stand-in's dialog over the game: who will be signed in (the profile on this machine, or a new one), a
/// button that signs in and one that cancels. It answers once and then goes.
/// </summary>
public sealed class SignInDialog
{
    private readonly SceneObject _root;
    private Action<bool>? _answer;

    internal SignInDialog(SdkScreen screen, Profile? profile, Action<bool> answer)
    {
        _answer = answer;
        _root = screen.Canvas("SignInDialog", 1000);
        screen.Blocker(_root, SdkScreen.Shade);
        var card = screen.Element("Card", _root, Vector2.Zero, new Vector2(540f, 300f));
        screen.Shape(card, SdkScreen.Card, takesPointer: true);
        screen.Text(card, "Heading", "账号登录", new Vector2(0f, 100f), new Vector2(480f, 44f), 32f, SdkScreen.Ink);
        var who = profile is null ? "这台电脑上还没有账号，登录时将为你新建一个" : $"以「{profile.name}」的身份继续";
        screen.Text(card, "Who", who, new Vector2(0f, 30f), new Vector2(480f, 40f), 24f, SdkScreen.Ink);
        screen.Text(card, "Note", "账号只保存在这台电脑上", new Vector2(0f, -12f), new Vector2(480f, 30f), 18f, SdkScreen.Muted);
        CancelButton = screen.Button(card, "Cancel", "取消", new Vector2(-120f, -95f), new Vector2(200f, 64f),
            SdkScreen.Quiet, SdkScreen.Ink, () => Answer(false));
        SignInButton = screen.Button(card, "SignIn", "登录", new Vector2(120f, -95f), new Vector2(200f, 64f),
            SdkScreen.Accent, Color.White, () => Answer(true));
    }

    public UiButton SignInButton { get; }

    public UiButton CancelButton { get; }

    public bool IsOpen => _answer is not null;

    /// <summary>Takes the dialog away without an answer.</summary>
    public void Close()
    {
        _answer = null;
        if (SceneObject.IsAlive(_root))
        {
            _root.Destroy();
        }
    }

    private void Answer(bool signIn)
    {
        var answer = _answer;
        Close();
        answer?.Invoke(signIn);
    }
}
