using System.Numerics;
using Darvolinek.Engine;

namespace Darvolinek.Game.Puzzle.Tutorials;

/// <summary>A hand that shows a drag: it rests on the first point, glides from point to point, rests on the
/// last one and starts over. Shown again, it starts from the first point.</summary>
public sealed class TutorialHand : Component
{
    /// <summary>Seconds from one point to the next.</summary>
    public float MoveSeconds { get; set; } = 0.45f;
    /// <summary>Seconds of rest at the first and at the last point.</summary>
    public float RestSeconds { get; set; } = 0.6f;
    /// <summary>The world points of the drag, in order.</summary>
    public IReadOnlyList<Vector3> Path => _path;

    private readonly List<Vector3> _path = new();
    private float _time;

    /// <summary>Starts showing a drag through these world points.</summary>
    public void Follow(IEnumerable<Vector3> points)
    {
        _path.Clear();
        _path.AddRange(points);
        _time = 0;
        Place();
    }

    protected override void OnEnable()
    {
        _time = 0;
        Place();
    }

    protected override void Update()
    {
        _time += Clock.DeltaTime;
        var length = 2 * RestSeconds + Math.Max(0, _path.Count - 1) * MoveSeconds;
        if (length > 0 && _time >= length) _time %= length;
        Place();
    }

    private void Place()
    {
        if (_path.Count == 0) return;
        var into = _time - RestSeconds;
        Vector3 at;
        if (into <= 0) at = _path[0];
        else
        {
            var leg = (int)(into / MoveSeconds);
            if (leg >= _path.Count - 1) at = _path[^1];
            else
            {
                var u = Easing.Evaluate(Ease.InOutQuad, into / MoveSeconds - leg);
                at = Vector3.Lerp(_path[leg], _path[leg + 1], u);
            }
        }
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
    }
}
