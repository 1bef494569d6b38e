// Temporary stand-in for the garage orbit camera until the vehicles work lands; deleted then.
using System.Numerics;
using Crushfield.Platform.Mathematics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Timing;

namespace Crushfield.Platform.Vehicles
{
    /// <summary>
    /// An early return in LateUpdate skips the placement as well as the turn, so while Orbiting is
    /// false or Target is null the camera neither follows nor shows a changed Yaw.
    /// </summary>
    public sealed class OrbitCamera : Behaviour
    {
        public Transform? Target { get; set; }
        public Vector3 TargetOffset { get; set; } = new(0, 1f, 0);
        public float Distance { get; set; } = 8f;
        public float AutoOrbitSpeed { get; set; } = 10f;
        public bool Orbiting { get; set; } = true;
        public float Yaw { get; set; }
        public float PitchAngle { get; set; } = 18f;

        protected override void LateUpdate()
        {
            if (Target is null || !Orbiting) return;
            // Unscaled time keeps it turning at TimeScale 0; the remainder wraps, so 359.9 plus
            // 0.2 becomes 0.1.
            Yaw = (Yaw + AutoOrbitSpeed * Time.UnscaledDeltaTime) % 360f;
            var rot = MathUtil.FromEuler(new Vector3(-PitchAngle, Yaw, 0));
            var focus = Target.Position + TargetOffset;
            // Backing off from the focus along the view direction keeps the target centred.
            Transform.SetPositionAndRotation(focus - Vector3.Transform(-Vector3.UnitZ, rot) * Distance, rot);
        }
    }
}
