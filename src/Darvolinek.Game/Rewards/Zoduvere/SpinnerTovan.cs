using Darvolinek.Engine;
using Darvolinek.Game.Presentation;

namespace Darvolinek.Game.Rewards.Zoduvere;

/// <summary>
/// The physics of a prize wheel. It spins up along <see cref="_speedCurve"/>, holds full speed until it is told
/// where to stop, then brakes with one constant deceleration that brings it to rest on the requested angle after
/// <see cref="_rotateCountBeforeStop"/> whole extra turns. The wheel turns in the negative sense: its angle
/// (0 ≤ angle &lt; 360, kept on the transform) goes down while it spins. A looping whirr follows the spin: its
/// pitch rises with the spin-up, holds at full speed and sinks while the wheel brakes.
/// </summary>
public sealed class SpinnerTovan : Component
{
    /// <summary>Stopped.</summary>
    public const int STOPPED = 0;
    /// <summary>Spinning up along the curve.</summary>
    public const int SPINNING_UP = 1;
    /// <summary>Turning at full speed, waiting for a stop.</summary>
    public const int FULL_SPEED = 2;
    /// <summary>Braking towards the target.</summary>
    public const int BRAKING = 3;

    private Action? _onTopSpeed, _onFullyStop;

    /// <summary>Full speed, degrees per second.</summary>
    public float _speedMaxValue { get; set; } = 720f;
    /// <summary>How fast the spin-up parameter runs from 0 to 1, per second.</summary>
    public float _startAcceleration { get; set; } = 0.8f;
    /// <summary>Speed factor against the spin-up parameter; a soft start that meets full speed without a jolt.</summary>
    public Func<float, float> _speedCurve { get; set; } = p => p * p * (3 - 2 * p);
    /// <summary>Whole turns made while braking, beyond the way to the target.</summary>
    public int _rotateCountBeforeStop { get; set; } = 4;
    /// <summary>The looping whirr.</summary>
    public AudioSource? _audioSuorce { get; set; }
    /// <summary>Heard each time a sector edge passes the pointer.</summary>
    public AudioSource? TickSource { get; set; }
    /// <summary>How many degrees apart the ticks fall (the width of a sector).</summary>
    public float TickEvery { get; set; } = 60f;

    /// <summary>0 stopped, 1 spinning up, 2 full speed, 3 braking.</summary>
    public int State => _state;
    private int _state;
    /// <summary>While spinning up, the spin-up parameter; while braking, the speed in degrees per second.</summary>
    public float _normalValue { get; private set; }
    /// <summary>The requested angle, negated.</summary>
    public float _targetRotaion { get; private set; }
    /// <summary>Degrees still to travel while braking.</summary>
    public float _distanceValue { get; private set; }
    /// <summary>Deceleration, degrees per second squared.</summary>
    public float _breakValue { get; private set; }
    /// <summary>Seconds-based pitch ramp while braking.</summary>
    public float test { get; private set; }

    /// <summary>The wheel's angle, 0 ≤ angle &lt; 360.</summary>
    public float Angle
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = Normal(value);
    }

    /// <summary>The whirr's pitch as it stands (kept here too, so a wheel without a source still reports it).</summary>
    public float Pitch { get; private set; } = 1f;

    /// <summary>Starts a spin: the top-speed callback runs once full speed is reached, the stop callback once the
    /// wheel is at rest.</summary>
    public void Initialization(Action? onReachTopSpeed, Action? onFullyStoped)
    {
        var volume = SoundEffect.Instance?.IsEnabled ?? true ? 1f : 0f;
        _onTopSpeed = onReachTopSpeed;
        _onFullyStop = onFullyStoped;
        _state = SPINNING_UP;
        _normalValue = 0;
        test = 0;
        SetPitch(0.5f);
        if (_audioSuorce != null)
        {
            _audioSuorce.Volume = volume;
            _audioSuorce.Loop = true;
            _audioSuorce.Play();
        }
        if (TickSource != null) TickSource.Volume = volume;
    }

    /// <summary>Starts the spin-up again; sound and callbacks stay as they are.</summary>
    public void StartRotaion()
    {
        _state = SPINNING_UP;
        _normalValue = 0;
    }

    /// <summary>Brakes from full speed so that the wheel comes to rest at <paramref name="targetRotaion"/> degrees
    /// after the extra turns. Accepted in any state.</summary>
    public void StopRotaionAt(float targetRotaion)
    {
        _targetRotaion = -targetRotaion;
        _state = BRAKING;
        _normalValue = _speedMaxValue;
        var z = Normal(Angle);
        var d = -Normal(targetRotaion) + z - 360;
        if (d < 360) d += 360;
        d += _rotateCountBeforeStop * 360;
        // Without extra turns the way can come out as nothing or backwards; the wheel goes round once more.
        while (d <= 0) d += 360;
        _distanceValue = d;
        _breakValue = _speedMaxValue * _speedMaxValue / (2 * d);
    }

    protected override void Update() => Step(Clock.DeltaTime);

    /// <summary>One frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        switch (_state)
        {
            case SPINNING_UP:
                if (_normalValue >= 0.9999f)
                {
                    _state = FULL_SPEED;
                    _onTopSpeed?.Invoke();
                }
                _normalValue += dt * _startAcceleration;
                Turn(_speedCurve(Math.Min(_normalValue, 1f)) * _speedMaxValue * dt);
                SetPitch(Math.Min(_normalValue, 1f) + 1);
                break;
            case FULL_SPEED:
                SetPitch(2);
                Turn(_speedMaxValue * dt);
                break;
            case BRAKING:
                Brake(dt);
                break;
        }
    }

    // Each frame travels the exact distance constant deceleration covers in it (v·t − a·t²/2), and the last
    // frame travels exactly what is left. Stepping the speed first and then moving by speed × frame time loses
    // half a frame's travel every frame: at 30 fps the wheel would rest about 12° short of its prize, and
    // further still at lower frame rates.
    private void Brake(float dt)
    {
        var v = _normalValue;
        var vNext = v - _breakValue * dt;
        var travel = vNext > 0 ? v * dt - 0.5f * _breakValue * dt * dt : _distanceValue;
        if (travel >= _distanceValue) { travel = _distanceValue; vNext = 0; }
        Turn(travel);
        _distanceValue -= travel;
        _normalValue = vNext;
        test += dt / 3;
        SetPitch(Math.Max(2 - test, 0.3f));
        if (vNext > 0) return;
        // Settle on the target itself: what float rounding left over is not the player's to see.
        Angle = -_targetRotaion;
        _audioSuorce?.Stop();
        _state = STOPPED;
        var stop = _onFullyStop;
        stop?.Invoke();
    }

    private void Turn(float degrees)
    {
        if (degrees <= 0) return;
        var before = Angle;
        Angle = before - degrees;
        if (TickSource == null || TickEvery <= 0) return;
        // A tick for every sector edge crossed this frame; at full speed they blur into one per frame at most.
        var edges = (int)Math.Floor(before / TickEvery) - (int)Math.Floor((before - degrees) / TickEvery);
        if (edges > 0) TickSource.Play();
    }

    private void SetPitch(float pitch)
    {
        Pitch = pitch;
        if (_audioSuorce != null) _audioSuorce.Pitch = pitch;
    }

    private static float Normal(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0 : a;
    }
}
