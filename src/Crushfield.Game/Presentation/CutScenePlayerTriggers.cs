/*
 * Reacts to a cut-scene truck's contacts by two routes. Solid collisions look for an "Enemy" tag
 * up the parent chain, while trigger contacts switch on the touched object's own tag. Sounds come
 * from the live GamePlayHandler and are skipped without one, but the templates here still spawn.
 */
using Crushfield.Game.Level;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Physics;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Presentation;

/// <summary>
/// What a cut-scene truck does to what it touches: wrecks enemy trucks, huts and ice-cream vans,
/// picks up coins, and slows time on stunt ramps (with a roll-over on "stunt1").
/// </summary>
public class PlayerTriggerCutScenes : Behaviour
{
    public Template? truckWreck;
    public Template? drumEffect;
    public Template? hutWreck;
    public Template? iceVanWreck;
    public Template? coinParticles;
    public VehicleStuntAction? vehicleStuntScript;

    /// <summary>
    /// One game second lasts 2.5 real seconds at this scale.
    /// </summary>
    public const float RampTimeScale = 0.4f;

    private static GamePlayHandler? Handler => GamePlayHandler.Instance.IsLive() ? GamePlayHandler.Instance : null;

    protected override void OnCollisionEnter(Collision collision)
    {
        var enemy = Tagged(collision.SceneObject, "Enemy");
        // The first hit deactivates the enemy, so further contacts with it neither replay the
        // blast nor spawn a second wreck.
        if (enemy is null || !enemy.ActiveSelf) return;
        enemy.SetActive(false);
        Handler?.CarBlast?.Play();
        truckWreck?.Instantiate(enemy.Transform.Position, enemy.Transform.Rotation);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        switch (obj.Tag)
        {
            case "coin":
                SceneObject.Destroy(obj);
                Handler?.coinCollect?.Play();
                coinParticles?.Instantiate(obj.Transform.Position, obj.Transform.Rotation);
                break;
            case "stunt1":
                SceneObject.Destroy(obj);
                // The scale is global and outlasts this contact; CutSceneManager's first two
                // scripts set it back to 1 at fixed points.
                Time.TimeScale = RampTimeScale;
                vehicleStuntScript = GetComponent<VehicleStuntAction>();
                if (vehicleStuntScript is not null)
                {
                    vehicleStuntScript.StuntRollOver = true;
                    vehicleStuntScript.StartActionStunt();
                }
                break;
            // Only slows time: the stunt component is looked up but not started.
            case "stunt0":
                SceneObject.Destroy(obj);
                Time.TimeScale = RampTimeScale;
                vehicleStuntScript = GetComponent<VehicleStuntAction>();
                break;
            case "hut":
            case "iceVan":
                obj.SetActive(false);
                Handler?.woodenSmash?.Play();
                (obj.Tag == "hut" ? hutWreck : iceVanWreck)?.Instantiate(obj.Transform.Position, obj.Transform.Rotation);
                break;
        }
    }

    /// <summary>The object or the nearest parent carrying the tag: a truck's collider may sit on a child.</summary>
    private static SceneObject? Tagged(SceneObject obj, string tag)
    {
        // Returning the tagged ancestor lets the caller switch off the whole truck rather than
        // just the child that was hit.
        for (var o = obj; o is not null; o = o.Parent)
            if (o.CompareTag(tag)) return o;
        return null;
    }
}
