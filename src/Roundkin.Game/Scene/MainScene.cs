// Stand-in until the owner's version lands.
using System.Numerics;
using Roundkin.Engine;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Scene;

public static class MainScene
{
    public static void Build(Runtime runtime, GameLaunchOptions options)
    {
        var scene = runtime.Scene;
        var sprites = new SpriteLibrary(Path.Combine(runtime.AssetRoot, "Sprites"), message => runtime.Log.Write(Engine.Diagnostics.LogLevel.Error, message));

        var cameraObject = scene.Create("MainCamera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color4(0.62f, 0.84f, 0.55f);

        var world = scene.Create("World");
        var flowers = new[] { (-3f, 4f), (2.5f, 5.5f), (-2f, -4.5f), (3f, -3f) };
        foreach (var (x, y) in flowers)
            Put(scene.Create("Flower", world), sprites.Get("flower_sway_0"), new Vector3(x, y, 0f), 1);
        Put(scene.Create("FoodPlate", world), sprites.Get("food_plate"), new Vector3(-1.5f, -1.5f, 0f), 2);
        var petRoot = scene.Create("PetRoot", world);
        petRoot.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var pet = scene.Create("Pebbo", petRoot);
        pet.Tag = "Pebbo";
        pet.Transform.LocalScale = new Vector3(100f, 100f, 1f);
        Put(pet, sprites.Get("pet_body"), Vector3.Zero, 5);

        var hudObject = scene.Create("Hud");
        hudObject.AddComponent<Canvas>().SortOrder = 10;
        hudObject.AddComponent<UiRect>().Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight);
        hudObject.Transform.LocalPosition = new Vector3(Camera.DesignWidth / 2f, Camera.DesignHeight / 2f, 0f);

        var panel = scene.Create("NamePanel", hudObject);
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(300f, 80f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color4(1f, 1f, 1f, 0.85f);
        panelImage.CornerRadius = 24f;

        var name = scene.Create("NameLabel", panel);
        name.AddComponent<UiRect>().Stretch(8f);
        var label = name.AddComponent<TextLabel>();
        label.Text = "ぺぼっこ";
        label.FontSize = 40f;
        label.Color = new Color4(0.3f, 0.25f, 0.2f);
    }

    private static void Put(Engine.Scenes.SceneObject obj, Sprite? sprite, Vector3 position, int order)
    {
        obj.Transform.LocalPosition = position;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
    }
}
