/*
 * Each update moves the object by the stick, then centres the main camera on the new position and
 * adjusts the gauge, skipping whichever is absent.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Desktop;

/// <summary>The demo scene's player: drives with the stick, faces where it drives, fills the gauge while fire is held.</summary>
internal sealed class DemoDriver : Component
{
    public Joystick? Stick { get; set; }

    public Image? Gauge { get; set; }

    public Button? Fire { get; set; }

    protected override void Update()
    {
        Vector3 dir = Stick?.Direction ?? Vector3.Zero;
        if (dir != Vector3.Zero)
        {
            transform.position += dir * 0.12f;
            // Zero rotation faces up: stick up gives 90 - 90 = 0 degrees, stick right 0 - 90 =
            // -90.
            transform.eulerAngles = new Vector3(0f, 0f, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f);
        }

        if (Camera.main is Camera cam)
        {
            Vector3 p = transform.position;
            cam.transform.position = new Vector3(p.X, p.Y, -10f);
        }

        if (Gauge is not null)
        {
            bool firing = Input.FireHeld || Input.GetKey(Key.Space) || (Fire?.IsPressed ?? false);
            // Held fire adds 1 per second up to 1; otherwise it drains 0.3 per second to a floor
            // of 0.1, so full to floor takes 3 s.
            Gauge.fillAmount = firing ? Math.Min(1f, Gauge.fillAmount + Time.deltaTime) : Math.Max(0.1f, Gauge.fillAmount - Time.deltaTime * 0.3f);
        }
    }
}
