using System.Collections;
using System.Numerics;
using Engine.Routines;
using Engine.Scene;
using Shell.Resources;
using Widgets;

namespace Shell.Ui;

/// <summary>
/// Three background layers (texture widgets "Texture1" … "Texture3" of the "BackgroundAnimRender" template) that scroll
/// sideways together at <see cref="ScrollSpeed"/> texture widths per second, their pictures repeating. The offset is
/// kept within one texture width, which shows the same window as letting it grow. Destroying the controller destroys
/// its object. Main thread only.
/// </summary>
public sealed class BackgroundAnimController : Behaviour
{
    public const string TemplateName = "BackgroundAnimRender";
    public const float ScrollSpeed = 0.025f;
    public const int LayerSize = 1280;
    public static readonly string[] LayerImages = ["backgroundAnim1_", "backgroundAnim2_", "backgroundAnim3_"];

    public TextureWidget? mText1;
    public TextureWidget? mText2;
    public TextureWidget? mText3;

    /// <summary>Left edge of the layers' texture window, in texture widths.</summary>
    public float offset_x;

    /// <summary>Bottom edge of the layers' texture window, in texture heights; stays 0 unless set.</summary>
    public float offset_y;

    public bool isStart = true;

    private Routine? mScroll;

    /// <summary>
    /// A copy of the template under <paramref name="tran"/> at (0, <paramref name="Ypos"/>), its panel at
    /// <paramref name="Depth"/> and sorting order <paramref name="sort"/>, scrolling the pictures of
    /// <paramref name="type"/>; none (logged) when the template is missing.
    /// </summary>
    public static BackgroundAnimController? Show(Transform tran, int Depth, float Ypos, int sort, int type)
    {
        var copy = PopupTemplate.Controls(TemplateName, tran);
        var controller = PopupTemplate.Behaviour<BackgroundAnimController>(copy, TemplateName);
        if (controller is null) return null;
        copy!.Transform.LocalPosition = new Vector3(0f, Ypos, 0f);
        copy.Transform.LocalScale = Vector3.One;
        if (copy.GetComponent<Panel>() is { } panel)
        {
            panel.Depth = Depth;
            panel.SortingOrder = sort;
        }
        controller.StartAnimation(type);
        return controller;
    }

    /// <summary>Sizes the layers, loads "backgroundAnimN_" + <paramref name="type"/> from the background path into each and starts scrolling.</summary>
    public void StartAnimation(int type)
    {
        mText1 = Layer("Texture1");
        mText2 = Layer("Texture2");
        mText3 = Layer("Texture3");
        TextureWidget?[] layers = [mText1, mText2, mText3];
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i] is not { } layer) continue;
            layer.Width = LayerSize;
            layer.Height = LayerSize;
            layer.Texture = UiTextures.FromAsset(AssetManager.Instace.LoadTexture2D(AssetURI.GetBackgroundPath(LayerImages[i] + type)));
        }
        StopRoutine(mScroll);
        mScroll = StartRoutine(Scroll());
    }

    private TextureWidget? Layer(string name) => Transform.Find(name)?.SceneObject.GetComponent<TextureWidget>();

    private IEnumerator Scroll()
    {
        while (isStart)
        {
            offset_x += ScrollSpeed * SceneObject.World.Time.DeltaTime;
            if (offset_x >= 1f) offset_x -= MathF.Floor(offset_x);
            var window = new Vector4(offset_x, offset_y, 1f, 1f);
            if (mText1 is not null) mText1.UvRect = window;
            if (mText2 is not null) mText2.UvRect = window;
            if (mText3 is not null) mText3.UvRect = window;
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        isStart = false;
        SceneObject.Destroy(SceneObject);
    }
}
