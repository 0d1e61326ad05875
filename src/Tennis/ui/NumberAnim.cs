/*
 * Rolls a displayed number from its current value to a target. ChangeTo sets the clamped target
 * and starts a run, Update moves the value by one step per call and rewrites the text, and End
 * snaps to the target and tells the receiver. The range, type and format given to Init shape both
 * the clamping and the text.
 */
using System;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>A number shown in a text that rolls towards a new value; the owner calls <see cref="Update"/> once per frame.</summary>
public class NumberAnim
{
    /// <summary>
    /// Chooses the text only: the plain value, value and maximum, or a duration in seconds; NONE
    /// gives an empty text.
    /// </summary>
    public enum IncType
    {
        NONE = -1,
        VALUE = 0,
        VALUEwithMAX = 1,
        TIME = 2,
    }

    public enum IncMode
    {
        EXP = 0,
        NORMAL = 1,
    }

    private bool bInChange;
    private float fAge;
    /// <summary>
    /// Distance moved by one Update, in units of the shown number.
    /// </summary>
    private float fInc = 1f;
    private double fTarget = 1.0;
    private double fMin = 1.0;
    private double fMax = 1.0;
    private double fCurrent = 1.0;
    private IncType eType = IncType.VALUEwithMAX;
    private string strFormat = "#,##0";
    private Action<object?>? m_EventTarget;
    private object? m_EventParameter;
    private UiText? UIText;
    private float m_Speed = 6f;
    private IncMode m_IncMode = IncMode.EXP;

    public NumberAnim(IncType type, string _strFormat, double min, double max, double current) => Init(type, _strFormat, min, max, current);

    public void Init(IncType type, string _strFormat, double min, double max, double current)
    {
        // Places the value at once without a run; the text is not rewritten here and the current
        // value is not clamped.
        eType = type;
        strFormat = _strFormat;
        fMin = min;
        fMax = max;
        fCurrent = current;
        fTarget = current;
        bInChange = false;
    }

    public void AddUIText(UiText? ui)
    {
        UIText = ui;
        if (UIText != null)
        {
            UIText.Text = ToString();
        }
    }

    public void TypeSet(IncType type) => eType = type;

    public IncType Type() => eType;

    public bool InChange() => bInChange;

    public double Current() => fCurrent;

    public double Min() => fMin;

    public double Max() => fMax;

    /// <summary>
    /// Leaves the current value and target as they are; the new maximum clamps from the next
    /// ChangeTo on.
    /// </summary>
    public void MaxSet(double max) => fMax = max;

    public double Target() => fTarget;

    /// <summary>
    /// Needs a maximum different from the minimum, as their difference is the divisor.
    /// </summary>
    public float Ratio() => (float)((fCurrent - fMin) / (fMax - fMin));

    public float TargetRatio() => (float)((fTarget - fMin) / (fMax - fMin));

    public void ChangeTo(double target)
    {
        if (target < fMin)
        {
            target = fMin;
        }
        if (target > fMax)
        {
            target = fMax;
        }
        fTarget = target;
        // A new target during a run keeps the age and step already grown, so the roll goes on at
        // its pace instead of starting slowly again.
        if (!bInChange)
        {
            bInChange = true;
            fAge = 0f;
            fInc = 1f;
        }
    }

    /// <summary>
    /// Adds to the target, not the shown value, so quick calls add up: from 10, two calls with 5
    /// aim at 20.
    /// </summary>
    public void ChangeDelta(double target) => ChangeTo(fTarget + target);

    public void SetSpeed(float speed) => m_Speed = speed;

    public void SetIncMode(IncMode mode) => m_IncMode = mode;

    public void SetReceiver(Action<object?>? target, object? parameter)
    {
        m_EventTarget = target;
        m_EventParameter = parameter;
    }

    /// <summary>The step size grown so far (the exponential mode grows it every frame).</summary>
    public float StepSize => fInc;

    public void Update()
    {
        if (!bInChange)
        {
            return;
        }
        switch (m_IncMode)
        {
            case IncMode.EXP:
                // The step grows by e^age per frame. With speed 6 and 1/60 s frames, age goes 0.1,
                // 0.2 and the step 1 becomes about 2.11, then 3.33.
                fAge += Time.DeltaTime * m_Speed;
                fInc += MathF.Exp(fAge);
                break;
            case IncMode.NORMAL:
                // A constant rate: m_Speed units per second, whatever the frame length.
                fInc = Time.DeltaTime * m_Speed;
                break;
        }
        if (fTarget > fCurrent)
        {
            fCurrent += fInc;
            if (fTarget <= fCurrent)
            {
                End();
            }
        }
        else
        {
            // Also taken when target and value are equal: the step overshoots, End restores the
            // value, and the receiver is still told.
            fCurrent -= fInc;
            if (fTarget >= fCurrent)
            {
                End();
            }
        }
        if (UIText != null)
        {
            UIText.Text = ToString();
        }
    }

    public void End()
    {
        // The run is closed before the receiver is called, so the receiver may start the next one
        // with ChangeTo.
        bInChange = false;
        fCurrent = fTarget;
        m_EventTarget?.Invoke(m_EventParameter);
    }

    public override string ToString()
    {
        switch (eType)
        {
            case IncType.VALUE:
                return Format(fCurrent);
            case IncType.VALUEwithMAX:
                return Format(fCurrent) + " / " + Format(fMax);
            case IncType.TIME:
                // Shows the two largest units, rest cut off: 90061 s gives "1D 1H", 3725 s gives
                // "1H 2M".
                long s = (long)Math.Truncate(fCurrent);
                long days = s / 86400, hours = s % 86400 / 3600, minutes = s % 3600 / 60, seconds = s % 60;
                return s >= 86400 ? Inv(days) + "D " + Inv(hours) + "H"
                    : s >= 3600 ? Inv(hours) + "H " + Inv(minutes) + "M"
                    : s >= 60 ? Inv(minutes) + "M " + Inv(seconds) + "S"
                    : Inv(seconds) + "S";
            default:
                return "";
        }
    }

    // Invariant culture: the group separator is a comma on every device.
    private string Format(double v)
    {
        string text = v.ToString(strFormat, CultureInfo.InvariantCulture);
        // A format such as "#" turns zero into an empty text, shown as "0" instead.
        return text.Length == 0 ? "0" : text;
    }

    private static string Inv(long v) => v.ToString(CultureInfo.InvariantCulture);
}
