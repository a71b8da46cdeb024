/*
 * Ties a slider to the shooter's crosshairMoveSpeed: OnStart copies the speed into the slider, and
 * from then on OnChange writes slider moves back to the shooter and the text.
 */
using System.Globalization;
using Fletchline.Engine;

/// <summary>A slider for the climax's aiming speed, with its value shown in the device's number format.</summary>
public sealed class DebugFPSSensitivity : Component
{
    public UiSlider? slider;
    public UiText? currentText;

    private Action<float>? _changed;

    protected override void OnStart()
    {
        var shooter = Singleton<PlayerShooter>.I;
        if (slider == null)
        {
            return;
        }

        if (shooter != null)
        {
            slider.Value = shooter.crosshairMoveSpeed;
        }

        Show(slider.Value);
        // Subscribed after the starting value is set, so that assignment does not run OnChange;
        // the delegate is kept for OnDestroyed to remove.
        slider.ValueChanged += _changed ??= OnChange;
    }

    protected override void OnDestroyed()
    {
        if (slider != null && _changed is not null)
        {
            slider.ValueChanged -= _changed;
        }
    }

    public void OnChange(float newVal)
    {
        // The slider's own value wins; newVal counts only when no slider is set.
        float value = slider != null ? slider.Value : newVal;
        Show(value);
        var shooter = Singleton<PlayerShooter>.I;
        if (shooter != null)
        {
            shooter.crosshairMoveSpeed = value;
        }
    }

    private void Show(float value)
    {
        if (currentText != null)
        {
            currentText.Text = value.ToString("F2", CultureInfo.CurrentCulture);
        }
    }
}
