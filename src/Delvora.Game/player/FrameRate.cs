using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Player;

/// <summary>Writes the frame rate (1 / frame time) into its text every frame; the level adds it when the debug readout is asked for.</summary>
public sealed class FrameRate : Component
{
    public Text? text;

    protected override void Update()
    {
        // Unscaled, so the pause screen (time scale 0) shows the real rate rather than infinity.
        float dt = Time.unscaledDeltaTime;
        if (text == null || dt <= 0)
            return;
        text.text = (1f / dt).ToString();
    }
}
