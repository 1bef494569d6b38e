using Crushfield.Platform.Rendering;

namespace Crushfield.Game.Menus;

/// <summary>One truck's data record, shared by the garage and customisation. Stats run 0…100.</summary>
public class VehicleScriptable
{
    public string Name = "";
    public int _CarID;
    public int Price;
    public float Health;
    public float Power;
    public float Attack;
    public float RoadGrip;
    public float Engine;
    public LensFlare? lensFlare1;
    public LensFlare? lensFlare2;
    public Material[] TyreMaterial = Array.Empty<Material>();
}
