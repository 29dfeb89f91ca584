using Roundkin.Engine.Scenes;

namespace Roundkin.Engine.Ui;

/// <summary>One element under the pointer, with what orders it among the others.</summary>
public readonly record struct RaycastResult(SceneObject Object, Canvas Canvas, int Depth);
