using System.Numerics;
using DuskRaid.Engine.Kits.Tactical.Body;
using DuskRaid.Engine.Physics;

namespace DuskRaid.Engine.Tests.Tactical;

/// <summary>Hits land where the body is drawn: the parts' colliders move with the pose of the same frame.</summary>
public class BodyColliderSyncTests
{
    /// <summary>Asks the physics something every frame before the bodies pose, as the soldiers' sight does.</summary>
    private sealed class EarlyQuery : Component
    {
        protected override void OnFrame() => World.Physics().Raycast(new Vector3(0f, 50f, 0f), -Vector3.UnitY, out _, 1f);
    }

    [Fact]
    public void Right_after_a_frame_a_ray_at_the_posed_head_hits_the_head_whether_it_rose_or_ducked()
    {
        using var h = new WorldHarness();
        BodyRagdollTests.Floor(h.World);
        h.World.CreateObject("Query").AddComponent<EarlyQuery>();
        var body = BodyRagdollTests.Soldier(h.World, new Vector3(1f, 0f, 2f));
        h.Run(1f);
        foreach (bool crouched in new[] { true, false, true })
        {
            body.Crouched = crouched;
            for (int frame = 0; frame < 40; frame++)
            {
                h.Frame();
                // Straight down onto the crown: the ray meets the head collider where the posed head is now.
                var centre = body.Part(SoldierBone.Head)!.Transform.TransformPoint(new Vector3(0f, body.Figure!.HeadRadius, 0.01f));
                Assert.True(h.World.Physics().Raycast(centre + Vector3.UnitY * 2f, -Vector3.UnitY, out var hit, 3f), $"frame {frame}: the ray found nothing");
                Assert.Same(body.Part(SoldierBone.Head), hit.Collider!.SceneObject);
                Assert.InRange(hit.Point.Y, centre.Y + body.Figure.HeadRadius - 0.002f, centre.Y + body.Figure.HeadRadius + 0.002f);
            }
        }
    }
}
