namespace Crushfield.Game.Level;

/// <summary>
/// The stunt performer on the player truck: asked for the slow-motion stunt camera when the truck
/// enters a "stuntCamera" zone (it decides by the truck's speed whether to switch).
/// </summary>
public interface IStuntPerformer
{
    void StartActionCamera();
}
