using Engine;
using Engine.UI;

namespace Content.MiniGames;

/// <summary>
/// A loot box opening: the closed chest becomes the open one, the reward inside appears, and the
/// box pops. It stays open (nothing is put back when the state is left).
/// </summary>
public sealed class ChestOpenMotion : StateMotion
{
    private readonly Image _chest;
    private readonly Sprite _open;
    private readonly SceneObject[] _reveal;

    public ChestOpenMotion(Image chest, Sprite open, params SceneObject[] reveal)
    {
        _chest = chest;
        _open = open;
        _reveal = reveal;
        Duration = 0.4f;
        RestoreOnExit = false;
    }

    public override void Apply(AnimationTarget target, float time)
    {
        if (time == 0f)
        {
            _chest.Sprite = _open;
            foreach (var obj in _reveal) obj.SetActive(true);
        }
        float t = Progress(time);
        float pop = 1f + 0.18f * MathF.Sin(MathF.PI * t);
        target.Transform.LocalScale = target.RestScale * pop;
    }
}

/// <summary>Shows <see cref="Placeholder"/> while <see cref="Watched"/> is hidden (a hint standing in for what is not there yet).</summary>
public sealed class PlaceholderWhileHidden : Component
{
    public SceneObject? Watched;
    public SceneObject? Placeholder;

    protected override void LateUpdate()
    {
        if (Placeholder == null) return;
        bool show = Watched == null || !Watched.ActiveSelf;
        if (Placeholder.ActiveSelf != show) Placeholder.SetActive(show);
    }
}
