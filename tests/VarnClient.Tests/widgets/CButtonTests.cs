/*
 * Checks that CButton plays a click sound through SoundManager for each click of the UiButton
 * beside it, and that destroying it unhooks it from the button.
 */
using Morrowfenwick.Engine.Audio;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Ui;
using VarnClient.Component;
using VarnClient.Manager;

namespace VarnClient.Tests.Widgets;

public sealed class CButtonTests
{
    [Fact]
    public void EveryClickPlaysTheClickSoundAndADestroyedOneNoMore()
    {
        // 800 samples at 8000 a second make a sound of 0.1 s, and both clicks' players must be
        // playing in the same frame for the count to reach 2.
        using var client = new ResourceScene(f => f.Add("audios/20001.ab", new BundleWriter()
            .AddAudio("20001", new AudioClip("20001", 8000, 1, new short[800]).ToWav())));
        BaseBehaviour.GetManager<SoundManager>()!.Initialize();
        var node = client.Host.Scene.Create("Ok");
        var button = node.AddComponent<UiButton>();
        var sound = node.AddComponent<CButton>();
        client.Scene.Step();

        button.Clicked.Invoke();
        button.Clicked.Invoke();
        Assert.True(client.StepUntil(() => Players(client) == 2));
        sound.Destroy();
        client.Scene.Step();
        button.Clicked.Invoke();
        client.Settle(2);

        // With no listener left, a later click has nothing to call.
        Assert.Equal(0, button.Clicked.ListenerCount);
    }

    private static int Players(ResourceScene client) =>
        client.Host.Scene.FindComponents<AudioSource>().Count(s => s.Owner.Name == SoundManager.EffectPlayerName && s.IsPlaying);
}
