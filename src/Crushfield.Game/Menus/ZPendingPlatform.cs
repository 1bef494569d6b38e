// Temporary stand-ins for platform widgets that have not landed yet; deleted once they do.
using System.Numerics;
using Crushfield.Platform.Objects;

namespace Crushfield.Platform.UI
{
    public class Sprite { public string Name = ""; }
    public class Text : Component { public string Value = ""; }
    public class Image : Component { public float FillAmount = 1f; public Sprite? Sprite; }
    public class Button : Component
    {
        public bool Interactable = true;
        public event Action? Clicked;
        public void Click() { if (Interactable && IsActiveAndEnabled) Clicked?.Invoke(); }
    }
    public class Slider : Component
    {
        private float _value;
        public float MinValue, MaxValue = 1f;
        public event Action<float>? ValueChanged;
        public float Value { get => _value; set { float v = Math.Clamp(value, MinValue, MaxValue); if (v == _value) return; _value = v; ValueChanged?.Invoke(v); } }
    }
    public class InputField : Component { public string Value = ""; public event Action<string>? EndEdit; public void Submit() => EndEdit?.Invoke(Value); }
    public class ScrollRect : Component { public float HorizontalNormalizedPosition; }
}

namespace Crushfield.Platform.Rendering
{
    public class Texture { public string Name = ""; }
    public class Material { public Texture? MainTexture; public readonly Dictionary<string, float> Floats = new(); public void SetFloat(string n, float v) => Floats[n] = v; }
    public static class RenderSettings { public static Material? Skybox; }
    public class Camera : Component { }
    public class ParticleSystem : Component { public bool IsPlaying; public int PlayCount; public void Play() { IsPlaying = true; PlayCount++; } public void Stop() => IsPlaying = false; }
    public class LensFlare : Component { public Vector4 Color = Vector4.One; }
}

namespace Crushfield.Platform.Audio
{
    public class AudioSource : Component { public float Volume = 1f; public int Plays; public void Play() => Plays++; }
}

namespace Crushfield.Platform.Vehicles
{
    public class OrbitCamera : Behaviour { public bool Orbiting = true; }
}
