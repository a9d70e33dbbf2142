using Qorra.Engine;

namespace Qorra;

/// <summary>Makes the button on the same object play a sound when clicked.</summary>
public sealed class ButtonSound : Component
{
    public string soundId = "";

    protected override void OnCreated()
    {
        GetComponent<UiButton>()?.OnClick.AddListener(PlaySound);
    }

    public void PlaySound()
    {
        if (SoundManager.Exists) SoundManager.Instance!.Play(soundId, false, 0);
    }
}
