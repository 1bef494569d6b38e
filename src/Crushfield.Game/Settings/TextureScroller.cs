using System.Collections;
using System.Numerics;
using Crushfield.Platform.Objects;
using Crushfield.Platform.Rendering;
using Crushfield.Platform.Timing;

namespace Crushfield.Game.Settings;

/// <summary>Scrolls a renderer's texture sideways; optionally flips another renderer between two materials at the same interval.</summary>
public class TextureScroller : Behaviour
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;
    public bool isScrolling;
    public bool isMaterialRepalce;
    public Material? material1, material2;
    public MeshRenderer? renderer;
    public Material? currentMaterial;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        if (isMaterialRepalce) StartRoutine(Swap());
    }

    protected override void Update()
    {
        if (!isScrolling || rend?.Material is not { } m) return;
        m.MainTextureOffset = new Vector2(Time.GameTime * scrollSpeed, 0);
    }

    private IEnumerator Swap()
    {
        while (true)
        {
            currentMaterial = currentMaterial == material1 ? material2 : material1;
            if (renderer is not null) renderer.Material = currentMaterial;
            // A zero interval would spin within one frame.
            yield return scrollSpeed > 0 ? new WaitForSeconds(scrollSpeed) : null;
        }
    }
}

/// <summary>Scrolls its renderer's main texture at a steady rate on both axes.</summary>
public class TextureScrolling : Behaviour
{
    public float ScrolX;
    public float ScrolY;
    public Material? myMat;

    protected override void Start() => myMat = GetComponent<MeshRenderer>()?.Material;

    protected override void Update()
    {
        if (myMat is null) return;
        float t = Time.GameTime;
        myMat.MainTextureOffset = new Vector2(t * ScrolX, t * ScrolY);
    }
}
