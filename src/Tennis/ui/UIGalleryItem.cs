using System.Numerics;
using Engine;
using Engine.Tweening;
using Tennis;

/// <summary>An item of a scrolling gallery that grows while it sits in the gallery's centre zone.</summary>
public class UIGalleryItem : Component
{
    public const string CenterSound = "slide_hover";
    private const float ScaleSeconds = 0.3f;

    public bool OnCenter { get; set; }

    public override void Awake() => Transform.LocalScale = Vector3.One;

    public void CenterEvent(bool isCenter)
    {
        if (isCenter)
        {
            App.AudioMgr?.PlaySound(CenterSound);
        }
        Transform.KillTweens();
        Tweens.Sequence().Append(Transform.TweenScale(isCenter ? 1.2f : 1f, ScaleSeconds)).SetTarget(Transform);
    }
}
