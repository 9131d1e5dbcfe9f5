using System.Numerics;
using DuskRaid.Engine;
using DuskRaid.Engine.Audio;
using DuskRaid.Engine.Kits.Tactical;
using DuskRaid.Engine.Rendering;
using DuskRaid.Game.Content;
using DuskRaid.Game.Weapons;

namespace DuskRaid.Game.Enemies;

/// <summary>
/// The soldiers' shots made visible: a bright tracer from the muzzle to where the shot ended and a short muzzle
/// flash, and heard: the soldiers' rifle shot from a source moved to the muzzle, so it comes from where the
/// soldier fires and fades with distance. All are taken in turn from small pools made when the scene starts, so
/// firing allocates nothing.
/// </summary>
public sealed class EnemyShotEffects : Component
{
    public int tracers = 12;
    public int flashes = 4;
    public int voices = 6;
    public float shotVolume = 0.9f;
    public float tracerTime = 0.06f, flashTime = 0.05f;

    /// <summary>
    /// OnShot puts the line's start at the muzzle, so the streak is brightest there and its alpha
    /// falls to 0 where the shot ended.
    /// </summary>
    private static readonly Color TracerHead = new(1f, 0.9f, 0.55f, 0.95f);
    private static readonly Color TracerTail = new(1f, 0.7f, 0.3f, 0f);

    [NotCopied] private LineRenderer[] _lines = Array.Empty<LineRenderer>();
    [NotCopied] private double[] _lineUntil = Array.Empty<double>();
    [NotCopied] private Light[] _lights = Array.Empty<Light>();
    [NotCopied] private double[] _lightUntil = Array.Empty<double>();
    [NotCopied] private AudioSource[] _voices = Array.Empty<AudioSource>();
    [NotCopied] private AudioClip? _shot;
    [NotCopied] private int _nextLine, _nextLight, _nextVoice;
    [NotCopied] private Action<SoldierGun, Vector3, Vector3>? _onShot;
    [NotCopied] private TacticalSystem? _tactical;

    protected override void OnStart()
    {
        _lines = HiddenLines.Make(this, "Tracer", tracers, 0.035f, 0.015f, TracerHead, TracerTail);
        _lineUntil = new double[_lines.Length];
        _lights = new Light[Math.Max(flashes, 1)];
        _lightUntil = new double[_lights.Length];
        for (int i = 0; i < _lights.Length; i++)
        {
            var light = World.CreateObject("MuzzleFlash" + i, Transform).AddComponent<Light>();
            MuzzleLight.Set(light);
            light.Intensity = 0f;
            _lights[i] = light;
        }
        // Made now, not on the first shot of the fight.
        _shot = EnemySounds.RifleShot;
        _voices = new AudioSource[Math.Max(voices, 1)];
        for (int i = 0; i < _voices.Length; i++)
        {
            var source = World.CreateObject("ShotVoice" + i, Transform).AddComponent<AudioSource>();
            source.Clip = _shot;
            source.Spatial = true;
            source.MinDistance = 3f;
            source.MaxDistance = 120f;
            source.Volume = shotVolume;
            source.Pitch = 0.97f + 0.02f * (i % 4);
            _voices[i] = source;
        }
        _tactical = TacticalSystem.Of(World);
        _onShot = OnShot;
        _tactical.ShotFired += _onShot;
    }

    protected override void OnDestroyed()
    {
        // Null when the component goes before OnStart ran; otherwise the event would keep calling
        // a destroyed component.
        if (_tactical != null) _tactical.ShotFired -= _onShot;
    }

    private void OnShot(SoldierGun gun, Vector3 from, Vector3 to)
    {
        var line = _lines[_nextLine];
        line.SetPosition(0, from);
        line.SetPosition(1, to);
        line.Visible = true;
        _lineUntil[_nextLine] = Clock.Time + tracerTime;
        _nextLine = (_nextLine + 1) % _lines.Length;

        var light = _lights[_nextLight];
        light.Transform.Position = from;
        light.Intensity = MuzzleLight.Intensity;
        _lightUntil[_nextLight] = Clock.Time + flashTime;
        _nextLight = (_nextLight + 1) % _lights.Length;

        var voice = _voices[_nextVoice];
        voice.Transform.Position = from;
        voice.Play();
        _nextVoice = (_nextVoice + 1) % _voices.Length;
    }

    protected override void OnFrame()
    {
        double now = Clock.Time;
        for (int i = 0; i < _lines.Length; i++)
            if (_lines[i].Visible && now >= _lineUntil[i]) _lines[i].Visible = false;
        // Intensity doubles as the light's on flag, so idle lights are skipped.
        for (int i = 0; i < _lights.Length; i++)
            if (_lights[i].Intensity > 0f && now >= _lightUntil[i]) _lights[i].Intensity = 0f;
    }
}
