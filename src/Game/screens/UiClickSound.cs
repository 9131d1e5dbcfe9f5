using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.UI;

namespace DuskRaid.Game.Screens;

/// <summary>
/// Plays a click on every button press of the scene: the button's own click sound, or <see cref="Clip"/>.
/// It needs an <see cref="AudioSource"/> on its object.
/// </summary>
public sealed class UiClickSound : Component
{
    /// <summary>The default click.</summary>
    public AudioClip? Clip;

    [NotCopied] private AudioSource? _source;
    [NotCopied] private UISystem? _ui;
    [NotCopied] private Action<Button>? _handler;

    protected override void OnEnabled()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source == null)
            Log.Warning("UiClickSound on " + Name + " has no audio source; clicks stay silent");
        _ui = World.GetSystem<UISystem>();
        _handler ??= Play;
        _ui.ButtonClicked += _handler;
    }

    protected override void OnDisabled()
    {
        if (_ui != null && _handler != null)
            _ui.ButtonClicked -= _handler;
        _ui = null;
    }

    private void Play(Button button)
    {
        if (_source == null || !_source.IsActiveAndEnabled)
            return;
        AudioClip? clip = button.ClickSound ?? Clip;
        if (clip != null)
            _source.PlayOneShot(clip);
    }
}
