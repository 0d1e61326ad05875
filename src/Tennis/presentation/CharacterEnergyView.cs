using System.Numerics;
using Engine;
using Engine.UI;
using EventKit;

namespace Tennis;

/// <summary>
/// A player's stamina bar floating by the player's feet: follows the stamina through the event bus and
/// blends its fill from red (empty) to green (full).
/// </summary>
public class CharacterEnergyView : Component, IEventListener
{
    public Character? m_Owner;
    public Slider? m_EnergyBar;
    public Image? m_FillImage;
    public RectTransform? m_Transform;
    public int m_Sign = 1;
    private bool _registered;
    // The bar's facing for the sign it was last worked out for: the same every frame, and three sines and
    // cosines each time.
    private int? _facingSign;
    private Quaternion _facing;
    // The stamina the bar shows: every change of either player's stamina tells both bars, and a moving player's
    // changes it every turn, so most calls find their own owner's as shown.
    private FixedPoint? _shown;

    public override void Awake()
    {
        m_Transform = GetComponent<RectTransform>();
        m_FillImage = Transform.Find("Fill Area/Fill")?.GameObject.GetComponent<Image>();
        App.EventMgr?.Register(EventId.EnergyConsumed, this);
        _registered = App.EventMgr != null;
    }

    public void Init(Character owner, int sign)
    {
        m_Owner = owner;
        m_Sign = sign;
        m_EnergyBar = GetComponent<Slider>();
        if (m_EnergyBar != null)
        {
            m_EnergyBar.MaxValue = owner.Property.MaxEnergy.ToFloat();
            m_EnergyBar.Value = owner.Property.Energy.ToFloat();
        }
        _shown = null;
    }

    /// <summary>Any player's stamina changed; the bar reads its own owner's.</summary>
    public void OnEvent(EventId eventId, object? param)
    {
        if (m_Owner == null || m_EnergyBar == null || IsDestroyed)
        {
            return;
        }
        FixedPoint energy = m_Owner.Property.Energy;
        if (_shown == energy)
        {
            return;
        }
        _shown = energy;
        m_EnergyBar.Value = energy.ToFloat();
        if (m_FillImage != null)
        {
            m_FillImage.Color = FillColor(m_EnergyBar.NormalizedValue);
        }
    }

    /// <summary>Red to green at the normalised stamina, scaled to unit length so half stamina is a full yellow.</summary>
    public static Vector4 FillColor(float normalized)
    {
        Vector3 c = Vector3.Lerp(new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), Math.Clamp(normalized, 0f, 1f));
        c = Vector3.Normalize(c);
        return new Vector4(c, 1f);
    }

    public void DoGameTurnAction()
    {
    }

    public override void LateUpdate()
    {
        Character? owner = m_Owner;
        if (owner?.Transform == null || owner.Transform.GameObject.IsDestroyed)
        {
            return;
        }
        Transform anchor = owner.ControlType == E_CharacterControlType.CCT_Animation ? owner.GetRootBone() ?? owner.Transform : owner.Transform;
        // Placed from this anchor on this side, with neither moved since (the bar's own count moves with its parent's
        // and with any other write to it), the setters would write what is there.
        if (_facingSign == m_Sign && ReferenceEquals(anchor, _placedFrom) && anchor.WorldMoves == _anchorMoves && Transform.WorldMoves == _ownMoves)
        {
            return;
        }
        if (_facingSign != m_Sign)
        {
            _facing = EulerMath.FromEuler(new Vector3(0f, 90f - 90f * m_Sign, 0f));
            _facingSign = m_Sign;
        }
        Transform.Rotation = _facing;
        Transform.Position = Place(anchor.Position, m_Sign);
        // Both world poses read, so any later move of either moves its count.
        _ = Transform.Position;
        _placedFrom = anchor;
        _anchorMoves = anchor.WorldMoves;
        _ownMoves = Transform.WorldMoves;
    }

    // What the bar was last placed from: the anchor and the counts of moves of its pose and of the bar's own.
    private Transform? _placedFrom;
    private int _anchorMoves;
    private int _ownMoves;

    /// <summary>Where the bar sits for an anchor: on the ground plane, half a metre towards the local player's baseline.</summary>
    public static Vector3 Place(Vector3 anchor, int sign) => new Vector3(anchor.X, 0f, anchor.Z) + new Vector3(0f, 0.1f, -0.5f * sign);

    public override void OnDestroy()
    {
        // The bus outlives the court; a destroyed bar must not be called by the next match's stamina changes.
        if (_registered)
        {
            App.EventMgr?.Remove(EventId.EnergyConsumed, this);
            _registered = false;
        }
    }
}
