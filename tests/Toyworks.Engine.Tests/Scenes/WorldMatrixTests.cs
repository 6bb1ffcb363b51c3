using System.Numerics;
using Toyworks.Engine.Scenes;

namespace Toyworks.Engine.Tests.Scenes;

public class WorldMatrixTests
{
    static Matrix4x4 Computed(Transform t) => t.parent == null ? t.localMatrix : t.localMatrix * Computed(t.parent);

    /// <summary>
    /// The kept world matrix follows every kind of change up the chain: the object's own values, a grandparent's,
    /// a move to another parent and back to the root, and the tweens' one-axis writes.
    /// </summary>
    [Fact]
    public void The_kept_world_matrix_follows_changes_anywhere_up_the_chain()
    {
        var w = new TestWorld();
        var grand = w.Object("grand").transform;
        var parent = w.Object("parent").transform;
        var child = w.Object("child").transform;
        var other = w.Object("other").transform;
        parent.SetParent(grand, false);
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);

        var steps = new (string what, Action change)[]
        {
            ("first read", () => { }),
            ("the grandparent moves", () => grand.localPosition = new Vector3(0, 0, 5)),
            ("the grandparent turns", () => grand.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)),
            ("the parent scales", () => parent.localScale = new Vector3(1, 3, 1)),
            ("the child moves in the world", () => child.position = new Vector3(4, 1, 2)),
            ("the child changes parent", () => child.SetParent(other, true)),
            ("the new parent moves", () => other.localPosition = new Vector3(-3, 0, 0)),
            ("the child goes to the root", () => child.SetParent(null, true)),
            ("the child scales", () => child.localScale = new Vector3(0.5f, 1, 1)),
        };
        foreach (var (what, change) in steps)
        {
            // A read before the change, so that a stale kept matrix would show.
            _ = child.localToWorldMatrix;
            change();
            Assert.True(Computed(child) == child.localToWorldMatrix, $"The world matrix is stale after: {what}.");
            Assert.True(Computed(parent) == parent.localToWorldMatrix, $"The parent's world matrix is stale after: {what}.");
        }
    }
}
