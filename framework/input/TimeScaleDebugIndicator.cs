using System.Globalization;
using Loam.Scenes;
using Loam.UI;

/// <summary>Development aid: shows the current global time scale in the text on its object.</summary>
public class TimeScaleDebugIndicator : Behaviour, IUpdate
{
    private Text? text;

    /// <inheritdoc/>
    protected override void Awake() => text = GetComponent<Text>();

    /// <inheritdoc/>
    public void Update()
    {
        if (text is not null) text.Value = "TimeScale: " + Time.TimeScale.ToString(CultureInfo.InvariantCulture);
    }
}
