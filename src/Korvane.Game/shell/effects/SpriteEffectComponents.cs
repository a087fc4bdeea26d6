using System.Numerics;
using Korvane.Engine;

namespace Zarvo.Korvane;

/// <summary>Shows one of its sprites, chosen uniformly when it is created.</summary>
public sealed class Component_RandomizedSprite : Component
{
    public SpriteRenderer? spriteRenderer;
    public Sprite?[] sprites = [];

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer is null || sprites.Length == 0) return;
        spriteRenderer.Sprite = sprites[Globals.RandomInt(0, sprites.Length - 1)];
    }
}

/// <summary>Masks a sprite's alpha with a second texture through the "Sprites/AlphaMask" shader.</summary>
public sealed class SpriteAlphaMask : Component
{
    public Texture2D? mainTexture, maskTexture;
    public float blend = 1f, blur, xOffset, yOffset;
    public bool xFlipMask;
    public SpriteRenderer? renderer;

    protected override void Start()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer is null) return;
        // The renderer's own material stands for its per-object property block.
        var block = renderer.Material;
        if (block.ShaderName != BuiltinShaders.SpritesAlphaMask) block.ShaderName = BuiltinShaders.SpritesAlphaMask;
        mainTexture = block.GetTexture("_MainTex") ?? renderer.Sprite?.Texture;
        block.SetFloat("_Blend", blend);
        block.SetFloat("_Blur", blur);
        block.SetFloat("_XOffset", xOffset);
        block.SetFloat("_YOffset", yOffset);
        block.SetFloat("_XFlipMask", xFlipMask ? 1f : 0f);
        if (mainTexture is not null) block.SetTexture("_MainTex", mainTexture);
        if (maskTexture is not null) block.SetTexture("_MaskTex", maskTexture);
    }
}

/// <summary>Keeps an object's apparent size under camera zoom: its scale follows the camera's zoom-counteraction scale.</summary>
public sealed class Component_MaintainScale : Component
{
    private Vector3 m_originalScale = Vector3.One;

    protected override void Start() => m_originalScale = Node.LocalScale;

    public void SetNewScale(float x, float y, float z) => m_originalScale = new Vector3(x, y, z);

    protected override void LateUpdate()
    {
        float k = CameraManager.Instance?.ZoomCounteractionScale ?? 1f;
        Node.LocalScale = m_originalScale * k;
    }
}

/// <summary>
/// Shows a decorative effect only on normal quality and only while its board object is alive: it decides when it is
/// created and whenever the object gains or loses its death component (not when the quality setting changes).
/// </summary>
public sealed class Component_VfxToggler : Component
{
    public DrawnObject? drawnObject;
    public SceneNode? target;
    public bool isDead;

    protected override void Awake()
    {
        drawnObject ??= GetComponent<DrawnObject>();
        if (drawnObject is not null)
        {
            drawnObject.OnDeathComponentAdded += OnDeathAdded;
            drawnObject.OnDeathComponentRemoved += OnDeathRemoved;
        }
        UpdateTarget();
    }

    protected override void OnDestroy()
    {
        if (drawnObject is null) return;
        drawnObject.OnDeathComponentAdded -= OnDeathAdded;
        drawnObject.OnDeathComponentRemoved -= OnDeathRemoved;
    }

    private void OnDeathAdded(DrawnObject obj, Component_FilledWithDeath death)
    {
        isDead = true;
        UpdateTarget();
    }

    private void OnDeathRemoved(DrawnObject obj)
    {
        isDead = false;
        UpdateTarget();
    }

    public void UpdateTarget()
    {
        if (target is null || target.IsDestroyed) return;
        target.SetActive(!isDead && !Game.IsOnLowQuality);
    }
}

/// <summary>A shadow object that can be switched off and on.</summary>
public sealed class ShadowCompanion : Component
{
    public void TurnOffShadow() => Node.SetActive(false);
    public void TurnOnShadow() => Node.SetActive(true);
}
