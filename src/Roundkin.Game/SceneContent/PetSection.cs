using System.Numerics;
using R3;
using Roundkin.Engine.Mathematics;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;
using Roundkin.Game.Pet;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// The garden's three pages and the pet that lives in them: its object tree, its behaviours,
/// the spawn and feeding points, the touch area and the pet's tuning values.
/// </summary>
public static class PetSection
{
    // The garden: three pages, 9 by 16 world units each, centred at x 0, 9 and 18.
    private static readonly float[] PageCentres = [0f, 9f, 18f];
    private const int PageOrder = 0;
    private const int NookOrder = 3;
    private const int FootprintOrder = 4;
    private const int DustOrder = 6;
    private const int LegsOrder = 9;
    private const int AntennaOrder = 9;
    private const int BodyOrder = 10;
    private const int ZzzOrder = 13;
    private const int NookFrontOrder = 12;

    // Spawn points by id. 0, 2 and 7 are where the pet stands still; 5 is the sleeping spot in
    // the flowerpot by the vegetable patch; 4, on the first page, is the first-start point.
    private static readonly Vector3[] SpawnPoints =
    [
        new(-2.1f, 2.0f, 0f),
        new(2.0f, -2.6f, 0f),
        new(7.6f, 1.6f, 0f),
        new(11.0f, -2.2f, 0f),
        new(0.0f, -0.6f, 0f),
        new(9.6f, 1.0f, 0f), // left of the page arrow, which would cover the pot
        new(16.0f, -2.4f, 0f),
        new(15.6f, 0.4f, 0f),
    ];

    private const int SleepPoint = 5;
    private const float SleepTilt = -7f;

    // Where the pet eats on each page: low and a little right of centre, facing left to its food.
    private static readonly Vector3[] FeedPoints = [new(1.3f, -3.0f, 0f), new(10.2f, -3.0f, 0f), new(19.3f, -3.0f, 0f)];

    // The pet: its parent is scaled 0.01 so the pet's own offsets are pixel-like; its own scale
    // gives the art its size at a size rate of 100 (0.8 of the art's design size).
    private const float PetParentScale = 0.01f;
    private const float PetScale = 80f;

    // The tap shake's frame: 0.05 of the pet's units, so its jitter of 2.0 is 0.08 world units,
    // about five pixels on the design screen.
    private const float ShakeFrameScale = 0.05f;

    // Parts, in the pet's local units (world units at size rate 100, over 0.8), art facing left.
    private static readonly Vector3 LegsAt = new(0.27f, -0.2f, 0f);
    private static readonly Vector3 BodyAt = Vector3.Zero;
    private static readonly Vector3 BallAt = new(0f, 0.12f, 0f);
    private static readonly Vector3 LeftAntennaAt = new(-0.75f, 0.45f, 0f);
    private static readonly Vector3 RightAntennaAt = new(-0.52f, 0.47f, 0f);
    private const float LeftAntennaRest = 12f;
    private const float RightAntennaRest = -10f;
    private static readonly Vector3 SleepAt = new(0f, -0.2f, 0f);
    private static readonly Vector3 ZzzAt = new(0.55f, 1.1f, 0f);
    private const float ZzzRise = 0.25f;
    private const float ZzzBobSeconds = 1.2f;

    // Idle: a slow breath of the shell and a quick patter of the legs.
    private const float IdleSeconds = 1.6f;
    private const float BreathDepth = 0.035f;
    private const float LegPatter = 0.035f;

    // Walking: arrival within 0.15 units of the touched point, a footprint every 0.45 units.
    private const float ArrivalRadius = 0.15f;
    private const float StampInterval = 0.45f;

    // As many footprints as a walk without pause shows at once (some nine a second, each shown
    // for 11 s), made before the first frame and used again, so walking makes no new objects.
    private const int FootprintsAtOnce = 110;

    // Footprints fall 2 units behind their anchor: an anchor 1.7 units ahead of the pet (and at
    // its feet) puts them just behind its middle.
    private static readonly Vector3 FootAnchorAt = new(-1.7f / 0.8f, -0.55f, 0f);

    // Dust: a faint puff at the feet.
    private static readonly Vector3 DustAt = new(0.3f, -0.55f, 0f);
    private const float DustRate = 8f;
    private const float DustLifetime = 0.7f;
    private const float DustStartSize = 0.18f;
    private const float DustEndSize = 0.42f;
    private static readonly Color4 DustColor = new(1f, 1f, 1f, 0.45f);
    private static readonly Vector2 DustVelocity = new(0f, 0.25f);
    private static readonly Vector2 DustSpread = new(0.5f, 0.05f);

    // The touch area over the pet, in world units.
    private static readonly Vector2 TapSize = new(2.2f, 1.7f);
    private static readonly Vector3 TapOffset = new(0f, 0.2f, 0f);

    public static PetSectionResult Build(SceneBuildContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var scene = ctx.Runtime.Scene;
        var sprites = ctx.Sprites;

        var garden = scene.Create("Garden", ctx.World);
        for (var i = 0; i < PageCentres.Length; i++)
            Sprite(scene.Create($"GardenPage{i}", garden), sprites.Get($"garden_page{i}"), new Vector3(PageCentres[i], 0f, 0f), PageOrder);
        // The pot's inside lies behind the pet and its walls in front, so the sleeper lies within.
        Sprite(scene.Create("SleepNook", garden), sprites.Get("sleep_nook"), SpawnPoints[SleepPoint], NookOrder);
        Sprite(scene.Create("SleepNookFront", garden), sprites.Get("sleep_nook_front"), SpawnPoints[SleepPoint], NookFrontOrder);

        var spawnerObject = scene.Create("PebboSpawner", ctx.World);
        var spawner = spawnerObject.AddComponent<PebboSpawner>();
        spawner.spawnPoints = SpawnPoints.Select((p, i) => Point(scene, $"SpawnPoint{i}", spawnerObject, p)).ToArray();
        spawner.spawnPoints[SleepPoint].Transform.EulerAngles = new Vector3(0f, 0f, SleepTilt);
        spawner.feedPoints = FeedPoints.Select((p, i) => Point(scene, $"FeedPoint{i}", spawnerObject, p)).ToArray();

        var footprints = scene.Create("Footprints", ctx.World);
        var stamps = footprints.AddComponent<FootStamp>();
        stamps.parent = footprints.Transform;
        var footprint = sprites.Get("footprint");
        stamps.prefStamp = parent =>
        {
            var print = scene.Create("Footprint", parent);
            Sprite(print, footprint, Vector3.Zero, FootprintOrder).Color = Color4.White.WithAlpha(0f);
            return print;
        };
        stamps.MakeAhead(FootprintsAtOnce);

        var petRoot = scene.Create("PetRoot", ctx.World);
        petRoot.Transform.LocalScale = new Vector3(PetParentScale, PetParentScale, 1f);
        var pet = scene.Create("Pebbo", petRoot);
        pet.Tag = "Pebbo";
        pet.Transform.LocalScale = new Vector3(PetScale, PetScale, 1f);

        // The pet's look hangs in a frame whose units make the tap shake's 2.0 a few pixels
        // (the pet's own units, those of its walk, make it about one): the look sits in a
        // shaker scaled back up, so it keeps the pet's size.
        var shakeFrame = scene.Create("ShakeFrame", pet);
        shakeFrame.Transform.LocalScale = new Vector3(ShakeFrameScale, ShakeFrameScale, 1f);
        var shaker = scene.Create("Shaker", shakeFrame);
        shaker.Transform.LocalScale = new Vector3(1f / ShakeFrameScale, 1f / ShakeFrameScale, 1f);

        // The awake look holds the normal and the curled-up body; sleeping hides it whole.
        var awake = scene.Create("Awake", shaker);
        var normalParts = scene.Create("NormalParts", awake);
        var legs = Sprite(scene.Create("Legs", normalParts), sprites.Get("pet_legs"), LegsAt, LegsOrder).SceneObject;
        var leftAntenna = Antenna(scene, "LeftAntenna", normalParts, sprites, LeftAntennaAt, LeftAntennaRest);
        var rightAntenna = Antenna(scene, "RightAntenna", normalParts, sprites, RightAntennaAt, RightAntennaRest);
        var normalBody = Sprite(scene.Create("NormalBody", awake), sprites.Get("pet_body"), BodyAt, BodyOrder).SceneObject;
        var rollyBody = Sprite(scene.Create("RollyBody", awake), sprites.Get("pet_ball"), BallAt, BodyOrder).SceneObject;
        rollyBody.SetActive(false);

        var sleepLook = Sprite(scene.Create("SleepLook", shaker), sprites.Get("pet_sleep"), SleepAt, BodyOrder).SceneObject;
        var zzz = Sprite(scene.Create("Zzz", sleepLook), sprites.Get("pet_zzz"), ZzzAt, ZzzOrder).SceneObject;
        Tween.MoveLocalY(zzz, ZzzAt.Y + ZzzRise, ZzzBobSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        sleepLook.SetActive(false);

        var dust = scene.Create("FootSmoke", pet);
        dust.Transform.LocalPosition = DustAt;
        var smoke = dust.AddComponent<ParticleEmitter>();
        smoke.Sprite = sprites.Get("dust_puff");
        smoke.SortingOrder = DustOrder;
        smoke.Rate = DustRate;
        smoke.Lifetime = DustLifetime;
        smoke.StartSize = DustStartSize;
        smoke.EndSize = DustEndSize;
        smoke.Color = DustColor;
        smoke.Velocity = DustVelocity;
        smoke.Spread = DustSpread;

        var footAnchor = scene.Create("FootAnchor", pet);
        footAnchor.Transform.LocalPosition = FootAnchorAt;

        var presenter = pet.AddComponent<PebboPresenter>();
        var status = pet.AddComponent<PebboStatus>();
        var body = pet.AddComponent<PebboBody>();
        body.pebbobody = pet;
        presenter.spawner = spawner;
        presenter.body = body;

        var animation = pet.AddComponent<AnimationPlayer>();
        animation.Length = IdleSeconds;
        animation.AddTrack(normalBody.Transform, Breath);
        animation.AddTrack(legs.Transform, Patter);

        var tap = pet.AddComponent<PebboTapAction>();
        tap.normalBody = normalBody;
        tap.normalBodyParts = normalParts;
        tap.rollyBody = rollyBody;
        tap._presenter = presenter;
        tap.shakeTarget = shaker;

        var sleep = pet.AddComponent<PebboSleepAction>();
        sleep.wakeParts = [awake];
        sleep.sleepParts = [sleepLook];
        sleep.presenter = presenter;

        var walk = pet.AddComponent<PebboMoveDestination>();
        walk._body = body;
        walk.mainCamera = ctx.MainCamera;
        walk.presenter = presenter;
        walk.footStamp = stamps;
        walk.footAnchor = footAnchor;
        walk.ArrivalRadius = ArrivalRadius;
        walk.StampInterval = StampInterval;

        pet.AddComponent<PebboMoveRandom>();

        var antennae = pet.AddComponent<AntennaAction>();
        antennae.l_ant = leftAntenna;
        antennae.r_ant = rightAntenna;

        pet.AddComponent<PebboEffect>().footSmoke = smoke;

        var tapArea = scene.Create("PebboTapArea", ctx.WorldCanvas.SceneObject);
        tapArea.AddComponent<UiRect>().Size = TapSize;
        tapArea.AddComponent<Image>().Color = Color4.Clear;
        tapArea.AddComponent<TapEvents>().PointerClick.AddListener(_ => tap.OnTapPebbo());
        var follow = tapArea.AddComponent<PebboTapArea>();
        follow.target = pet;
        follow.offset = TapOffset;

        ctx.Registry.presenter = presenter;
        ctx.Registry.dstatus = status;
        return new PetSectionResult(pet, presenter, status, spawner, spawner.feedPoints, garden, awake);
    }

    private static (Vector3 Offset, Vector3 Scale) Breath(float phase)
    {
        var s = MathF.Sin(phase * MathF.Tau);
        return (new Vector3(0f, s * BreathDepth * 0.4f, 0f), new Vector3(1f - s * BreathDepth * 0.4f, 1f + s * BreathDepth, 1f));
    }

    private static (Vector3 Offset, Vector3 Scale) Patter(float phase)
    {
        var s = MathF.Sin(phase * MathF.Tau * 4f);
        return (new Vector3(s * LegPatter, MathF.Abs(s) * LegPatter * 0.3f, 0f), Vector3.One);
    }

    private static SceneObject Antenna(Scene scene, string name, SceneObject parent, SpriteLibrary sprites, Vector3 at, float rest)
    {
        var antenna = Sprite(scene.Create(name, parent), sprites.Get("pet_antenna"), at, AntennaOrder).SceneObject;
        antenna.Transform.LocalEulerAngles = new Vector3(0f, 0f, rest);
        return antenna;
    }

    private static SceneObject Point(Scene scene, string name, SceneObject parent, Vector3 world)
    {
        var point = scene.Create(name, parent);
        point.Transform.Position = world;
        return point;
    }

    private static SpriteRenderer Sprite(SceneObject obj, Sprite? sprite, Vector3 localPosition, int order)
    {
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }
}
