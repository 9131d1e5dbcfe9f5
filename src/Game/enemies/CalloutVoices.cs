using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Game.Content;
using DuskRaid.Game.Player;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The soldiers' call-outs heard and read: each one plays its radio voice from the soldier's head (a source taken in
/// turn from a small pool, so it fades with distance) and writes its line in the level's subtitles.
/// </summary>
public sealed class CalloutVoices : Component
{
    public int voices = 3;
    public float volume = 1f;

    /// <summary>The lines shown, one per call-out.</summary>
    public static readonly string[] Lines = { "Contact!", "Reloading!", "Flanking!", "Grenade!", "Man down!" };

    [NotCopied] private AudioSource[] _sources = Array.Empty<AudioSource>();
    [NotCopied] private int _next;
    [NotCopied] private TacticalSystem? _tactical;
    [NotCopied] private HudSubtitles? _subtitles;
    [NotCopied] private Action<SoldierBrain, Callout>? _onCalled;

    protected override void OnStart()
    {
        _sources = new AudioSource[Math.Max(voices, 1)];
        for (int i = 0; i < _sources.Length; i++)
        {
            var source = World.CreateObject("CalloutVoice" + i, Transform).AddComponent<AudioSource>();
            source.Group = AudioGroup.Voice;
            source.Spatial = true;
            source.MinDistance = 4f;
            source.MaxDistance = 70f;
            source.Volume = volume;
            source.Pitch = 0.96f + 0.05f * i;
            _sources[i] = source;
        }
        // Made now, not on the first call-out of the fight.
        for (int i = 0; i < Lines.Length; i++) CalloutSounds.Of((Callout)i);
        _subtitles = World.FindComponent<HudSubtitles>();
        _tactical = TacticalSystem.Of(World);
        _onCalled = OnCalled;
        _tactical.Callouts.Called += _onCalled;
    }

    protected override void OnDestroyed()
    {
        if (_tactical != null) _tactical.Callouts.Called -= _onCalled;
    }

    private void OnCalled(SoldierBrain speaker, Callout what)
    {
        var source = _sources[_next];
        _next = (_next + 1) % _sources.Length;
        source.Transform.Position = speaker.Transform.Position + Vector3.UnitY * 1.6f;
        source.Clip = CalloutSounds.Of(what);
        source.Play();
        _subtitles?.Show(Lines[Math.Clamp((int)what, 0, Lines.Length - 1)]);
    }
}
