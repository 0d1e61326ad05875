#if DEBUG
using Engine;
using Engine.UI;

namespace Tennis;

/// <summary>The frame rate in the text on its own object, coloured by how low it is; switches itself off without a text.</summary>
public class DebugShowFPS : Component
{
    public float UpdateInterval = 0.5f;
    public FpsSampler? _sampler;
    public UiText? _gTex;

    public override void Start()
    {
        _gTex = GameObject.GetComponent<UiText>();
        if (_gTex == null)
        {
            Enabled = false;
            return;
        }
        _sampler = new FpsSampler(UpdateInterval) { updateInterval = UpdateInterval };
    }

    public override void Update()
    {
        if (_gTex == null || _sampler == null || !_sampler.Step(Time.DeltaTime, Time.TimeScale, out float fps))
        {
            return;
        }
        _gTex.Text = FpsSampler.Text(fps);
        _gTex.Color = FpsSampler.ColorOf(fps);
    }
}
#endif
