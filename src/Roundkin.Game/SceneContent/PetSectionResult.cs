using Roundkin.Engine.Scenes;
using Roundkin.Game.Pet;

namespace Roundkin.Game.SceneContent;

/// <summary>
/// What the pet's section hands the others: the pet (tag "Pebbo") with its presenter and status,
/// the spawner, the feeding points by page, the root its footprints and dust live in, and its
/// awake look (the body, legs and antennae, which chew together).
/// </summary>
public sealed record PetSectionResult(
    SceneObject Pet,
    PebboPresenter Presenter,
    PebboStatus Status,
    PebboSpawner Spawner,
    IReadOnlyList<SceneObject> FeedPoints,
    SceneObject Garden,
    SceneObject AwakeLook);
