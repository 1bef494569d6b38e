// Temporary stand-in for the garage orbit camera until the vehicles work lands; deleted then.
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.Vehicles
{
    public class OrbitCamera : Behaviour { public bool Orbiting = true; }
}
