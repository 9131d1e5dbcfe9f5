/*
 * Checks that operations are called by name on the components of scene objects: on one object with
 * Send, up through the parents with SendUpwards and down through the children with Broadcast.
 * Receiver and Other keep counts that the tests read back. No test runs a frame, so delivery has
 * to happen inside the call itself.
 */
namespace DuskRaid.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public float Damage;
        public int Pings;
        public int Ammo;
        /// <summary>
        /// Private, yet Send reaches it, so the lookup by name is not limited to public methods.
        /// </summary>
        private void Damage1(float d) => Damage += d;
        public void Ping() => Pings++;
        public void pickAmmo(int n) => Ammo += n;
    }

    private sealed class Other : Component
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    [Fact]
    public void Send_reaches_every_component_with_the_operation_and_needs_no_receiver()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        var a = o.AddComponent<Receiver>();
        var b = o.AddComponent<Other>();
        o.Send("Damage1", 12.5f);
        o.Send("Damage1", 2.5f);
        o.Send("Ping");
        // A name that no component answers to is passed over without an exception.
        o.Send("NoSuchOperation", 3);
        Assert.Equal(15f, a.Damage);
        Assert.Equal(1, a.Pings);
        Assert.Equal(1, b.Pings);
    }

    [Fact]
    public void Arguments_convert_between_numbers_and_argumentless_operations_still_answer()
    {
        var t = new TestWorld();
        var o = t.World.CreateObject("a");
        var a = o.AddComponent<Receiver>();
        o.Send("Damage1", 4); // int to a float operation
        o.Send("pickAmmo", 20);
        o.Send("Ping", 99f); // argument ignored by an operation without parameters
        Assert.Equal(4f, a.Damage);
        Assert.Equal(20, a.Ammo);
        Assert.Equal(1, a.Pings);
    }

    [Fact]
    public void Upwards_and_broadcast_follow_the_hierarchy()
    {
        var t = new TestWorld();
        var root = t.World.CreateObject("root");
        var mid = t.World.CreateObject("mid", root.Transform);
        var leaf = t.World.CreateObject("leaf", mid.Transform);
        var hidden = t.World.CreateObject("hidden", mid.Transform);
        var rr = root.AddComponent<Other>();
        var mr = mid.AddComponent<Other>();
        var lr = leaf.AddComponent<Other>();
        var hr = hidden.AddComponent<Other>();
        hidden.SetActive(false);

        leaf.SendUpwards("Ping");
        Assert.Equal((1, 1, 1, 0), (rr.Pings, mr.Pings, lr.Pings, hr.Pings));
        // Both calls include the object they start from. SendUpwards gave leaf, mid and root one
        // ping each; Broadcast adds one to mid and leaf, leaves out root above it, and skips the
        // inactive child.
        mid.Broadcast("Ping");
        Assert.Equal((1, 2, 2, 0), (rr.Pings, mr.Pings, lr.Pings, hr.Pings));
    }
}
