using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Input;

/// <summary>Stands in for the UI event system: which pointers are over it, what is selected, what a cast finds.</summary>
internal sealed class FakeUI : IUIPointerQuery
{
    public bool MouseOver { get; set; }

    public HashSet<int> FingersOver { get; } = new();

    public SceneObject? SelectedElement { get; set; }

    /// <summary>What a cast at any screen point finds.</summary>
    public List<SceneObject> UnderPointer { get; } = new();

    public bool IsPointerOverUI(int pointerId) =>
        pointerId == PointerOverUI.MousePointerId ? MouseOver : FingersOver.Contains(pointerId);

    public void CastScreenPoint(Vector2 screenPoint, List<SceneObject> hits) => hits.AddRange(UnderPointer);
}
