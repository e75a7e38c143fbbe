using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// What a state's motion moves: the object's Transform, or for a UI object its anchored position,
/// and its group alpha for fades. The rest values are taken when a state is entered, so motions
/// work relative to where the object stood.
/// </summary>
public sealed class AnimationTarget
{
    public AnimationTarget(SceneObject obj) { Object = obj; }

    public SceneObject Object { get; }
    public Transform Transform => Object.Transform;
    public RectTransform? Rect => Object.GetComponent<RectTransform>();

    public Vector3 RestScale { get; private set; } = Vector3.One;
    public Quaternion RestRotation { get; private set; } = Quaternion.Identity;
    /// <summary>The anchored position of a UI object, else the local position's x and y.</summary>
    public Vector2 RestPosition { get; private set; }
    public float RestLocalZ { get; private set; }
    public float RestAlpha { get; private set; } = 1f;

    internal void CaptureRest()
    {
        var t = Transform;
        RestScale = t.LocalScale;
        RestRotation = t.LocalRotation;
        RestLocalZ = t.LocalPosition.Z;
        RestPosition = Position;
        RestAlpha = Object.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
    }

    /// <summary>The anchored position of a UI object, else the local position's x and y.</summary>
    public Vector2 Position
    {
        get
        {
            var rect = Rect;
            if (rect != null) return rect.AnchoredPosition;
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var rect = Rect;
            if (rect != null) rect.AnchoredPosition = value;
            else Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
        }
    }

    /// <summary>The alpha of the object's canvas group (one is added for the first fade).</summary>
    public float Alpha
    {
        get => Object.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        set
        {
            var group = Object.GetComponent<CanvasGroup>();
            if (group == null)
            {
                if (value >= 1f) return;
                group = Object.AddComponent<CanvasGroup>();
            }
            group.Alpha = value;
        }
    }
}
