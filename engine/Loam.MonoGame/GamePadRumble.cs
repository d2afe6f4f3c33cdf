using System.Diagnostics;
using Loam.Devices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Loam.MonoGame;

/// <summary>Rumble on every connected game controller; without one every call does nothing.</summary>
internal sealed class GamePadRumble : IRumble
{
    private const int Pads = 4;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _until = -1;

    public bool IsAvailable
    {
        get
        {
            for (var i = 0; i < Pads; i++)
                if (GamePad.GetState((PlayerIndex)i).IsConnected) return true;
            return false;
        }
    }

    public void Play(float strength, float seconds)
    {
        strength = Math.Clamp(strength, 0f, 1f);
        if (seconds <= 0f || strength <= 0f) { Stop(); return; }
        var any = false;
        for (var i = 0; i < Pads; i++)
        {
            if (!GamePad.GetState((PlayerIndex)i).IsConnected) continue;
            // The low-frequency motor is the heavy one; the light one carries the crisp part of a tap.
            GamePad.SetVibration((PlayerIndex)i, strength, strength * 0.6f);
            any = true;
        }
        _until = any ? _clock.Elapsed.TotalSeconds + seconds : -1;
    }

    public void Stop()
    {
        if (_until < 0) return;
        _until = -1;
        for (var i = 0; i < Pads; i++)
            if (GamePad.GetState((PlayerIndex)i).IsConnected) GamePad.SetVibration((PlayerIndex)i, 0f, 0f);
    }

    /// <summary>Ends a rumble whose time is up; called once per frame.</summary>
    public void Update()
    {
        if (_until >= 0 && _clock.Elapsed.TotalSeconds >= _until) Stop();
    }
}
