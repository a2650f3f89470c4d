/*
 * Checks the object pool behind Instantiate and Objects.Recycle: a recycled copy ends like a
 * destroyed one, and its parts later come back as a new copy. HostWithTemplate supplies a
 * switched-off car with a wheel, a collider, a Counter and a Recorder; tests copy it, switch the
 * copy on, step the host, recycle and copy again. Recycling completes only in the next step, so
 * that step must come before a copy can reuse the parts. Driver and Wobble keep copies busy for
 * the allocation test, and Recorder's static log shows the order of calls.
 */
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Engine.Tests;

[Collection("GameState")]
public sealed class RecycleTests
{
    public RecycleTests() => Recorder.Log.Clear();

    /// <summary>
    /// Holds one field of each kind that reuse has to put right: plain values, a link to a part, an
    /// array of links, a count, and private state that only Awake sets.
    /// </summary>
    private sealed class Counter : Component
    {
        public int tuning = 5;
        public Vector3 direction = new(0, 0, 1);
        public GameObject? part;
        public Counter[]? peers;
        public int awakenings;
        private int m_private;
        public int Private => m_private;
        /// <summary>
        /// Spoils the copy's state so that anything left over from its first life would show in the
        /// second.
        /// </summary>
        public void Dirty() { m_private = 99; tuning = -1; direction = Vector3.Zero; }
        /// <summary>
        /// The private value comes from a copied field, so it proves the order: the template's 7
        /// gives 14, while an Awake that ran before the copying would give 5 * 2 = 10.
        /// </summary>
        protected override void Awake() { awakenings++; m_private = tuning * 2; }
    }

    private static (GameHost Host, GameObject Template) HostWithTemplate()
    {
        var host = new GameHost();
        var template = new GameObject(host, "car") { Layer = 9 };
        // Switched off before components are added, so the template's own Counter never wakes and
        // its awakenings count stays 0 for the copies to start from.
        template.SetActive(false);
        var wheel = new GameObject(host, "wheel");
        wheel.Transform.SetParent(template.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
        var c = template.AddComponent<Counter>();
        c.tuning = 7;
        c.part = wheel;
        // An array that holds the component itself: a copy needs an array that points at its own
        // Counter, not at the template's.
        c.peers = new[] { c };
        var box = template.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 1, 4);
        template.AddComponent<Recorder>().tag = "car";
        return (host, template);
    }

    [Fact]
    public void A_recycled_copy_is_destroyed_for_everyone_and_the_next_copy_is_made_afresh_from_its_parts()
    {
        var (host, template) = HostWithTemplate();
        var first = host.Instantiate(template, new Vector3(0, 0, 100), Quaternion.Identity);
        first.SetActive(true);
        var counter = first.GetComponent<Counter>()!;
        host.Step(1 / 60f);
        counter.Dirty();
        first.Transform.Find("wheel")!.LocalPosition = new Vector3(9, 9, 9);
        host.Objects.Recycle(first);
        // Recycle only marks the copy; it lives on until the next step, just as with Destroy.
        Assert.False(first.IsDestroyed);
        host.Step(1 / 60f);
        Assert.True(first.IsDestroyed);
        Assert.True(counter.IsDestroyed);
        Assert.Contains("car.OnDestroy@2", Recorder.Log);
        Assert.Null(host.FindObjectOfType<Counter>());
        Assert.Equal(1, host.Objects.PooledCount);
        Assert.DoesNotContain(host.Physics.Colliders, c => c.GameObject == first);

        Recorder.Log.Clear();
        var second = host.Instantiate(template, new Vector3(6.5f, 0, 300), Quaternion.Identity);
        second.SetActive(true);
        // The pool hands back the very same object, so a reference kept from its first life now
        // shows a living object again.
        Assert.Same(first, second);
        Assert.Equal(0, host.Objects.PooledCount);
        Assert.False(second.IsDestroyed);
        var c2 = second.GetComponent<Counter>()!;
        Assert.False(c2.IsDestroyed);
        // Everything is as a fresh copy would have it: the template's fields, its own set-up, its parts' places.
        Assert.Equal(7, c2.tuning);
        Assert.Equal(new Vector3(0, 0, 1), c2.direction);
        Assert.Equal(14, c2.Private);
        Assert.Equal(1, c2.awakenings); // a public field too: the template's 0, then its one creation
        Assert.Same(second.Transform.Find("wheel")!.GameObject, c2.part);
        Assert.Same(c2, Assert.Single(c2.peers!));
        Assert.Equal(new Vector3(7.5f, 0, 302), second.Transform.Find("wheel")!.Position);
        Assert.Equal(9, second.Layer);
        Assert.Contains(host.Physics.Colliders, c => c.GameObject == second);
        // The frame is still 2, as no step has run since the recycling. One Awake and no other
        // entry means the revived copy woke once.
        Assert.Equal(new[] { "car.Awake@2:1" }, Recorder.Log);
        host.Step(1 / 60f);
        Assert.Contains("car.Start@3", Recorder.Log);
        Assert.Contains("car.Update@3", Recorder.Log);
    }

    private sealed class Driver : Component
    {
        /// <summary>
        /// At this speed a copy moves half a unit in each 1/60 s frame.
        /// </summary>
        public float speed = 30f;
        protected override void Update() => Transform.Position += new Vector3(0f, 0f, speed * Host.Time.DeltaTime);
    }

    private sealed class Wobble : Component
    {
        protected override void LateUpdate() => Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.01f * Host.Time.Time, 0f, 0f);
    }

    [Fact]
    public void Copies_from_a_prewarmed_pool_all_on_the_road_at_once_for_the_first_time_allocate_nothing()
    {
        const int Copies = 60;
        var host = new GameHost();
        var template = new GameObject(host, "car");
        template.SetActive(false);
        template.AddComponent<Driver>();
        template.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        template.AddComponent<Rigidbody>().IsKinematic = true;
        var body = new GameObject(host, "body");
        body.Transform.SetParent(template.Transform, false);
        body.AddComponent<Wobble>();
        body.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var rider = new GameObject(host, "rider");
        rider.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 2);
        rider.AddComponent<Rigidbody>().IsKinematic = true;
        host.Objects.Prewarm(template, Copies);
        // One copy comes and goes first, as the first car of a ride does.
        var first = host.Instantiate(template, new Vector3(0f, 0f, 50f), Quaternion.Identity);
        first.SetActive(true);
        host.Run(3, 1 / 60f);
        host.Objects.Recycle(first);
        host.Run(2, 1 / 60f);
        // Noted once the pool is filled and one copy has come and gone; if it has not changed at
        // the end, the later copies came out of the pool.
        int fresh = host.Objects.FreshCopies;

        // The array is made before the counting starts, since it would itself count as an
        // allocation.
        var cars = new GameObject[Copies];
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The road fills a car a frame, is cleared at once, and is filled again in one go.
        for (int i = 0; i < Copies; i++)
        {
            cars[i] = host.Instantiate(template, new Vector3(i % 3 * 7f, 0f, 20f + 10f * i), Quaternion.Identity);
            cars[i].SetActive(true);
            host.Step(1 / 60f);
        }
        for (int i = 0; i < Copies; i++) host.Objects.Recycle(cars[i]);
        // Completes the recycling, so that the sixty copies are back in the pool before the second
        // filling asks for them.
        host.Step(1 / 60f);
        for (int i = 0; i < Copies; i++)
        {
            cars[i] = host.Instantiate(template, new Vector3(i % 3 * 7f, 0f, 20f + 10f * i), Quaternion.Identity);
            cars[i].SetActive(true);
        }
        host.Run(3, 1 / 60f);
        // Read before the checks, because the LINQ count and its delegate below allocate memory of
        // their own.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(fresh, host.Objects.FreshCopies);
        // Each copy has a collider on the car and one on its body, and the rider has one: 2 * 60 +
        // 1 = 121.
        Assert.Equal(2 * Copies + 1, host.Physics.Colliders.Count(c => c.IsLive));
        Assert.True(cars[0].Transform.Position.Z > 20f, "the copies drive");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_copy_that_was_changed_in_shape_is_not_reused()
    {
        var (host, template) = HostWithTemplate();
        var first = host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The added child means the copy's tree no longer matches the template's, so it is
        // destroyed for good and the next copy is a new object.
        new GameObject(host, "extra").Transform.SetParent(first.Transform);
        host.Objects.Recycle(first);
        host.Step(1 / 60f);
        var second = host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Recycling_what_was_not_copied_from_a_template_simply_destroys_it()
    {
        var host = new GameHost();
        var plain = new GameObject(host, "plain");
        host.Objects.Recycle(plain);
        host.Step(1 / 60f);
        Assert.True(plain.IsDestroyed);
        // An object without a template has nothing it could be reused for, so it must not end up
        // in the pool.
        Assert.Equal(0, host.Objects.PooledCount);
    }

    [Fact]
    public void Ended_components_leave_the_update_order_at_once_and_a_copy_revived_straight_away_updates_once()
    {
        var (host, template) = HostWithTemplate();
        var cars = new GameObject[3];
        for (int i = 0; i < cars.Length; i++)
        {
            cars[i] = host.Instantiate(template, new Vector3(0, 0, 10 * i), Quaternion.Identity);
            // The tag is copied from the template, so each car gets its own name here to be told
            // apart in the log.
            cars[i].GetComponent<Recorder>()!.tag = $"car{i}";
            cars[i].SetActive(true);
        }
        host.Step(1 / 60f);

        // The middle car ends; in the same gap between frames its parts are copied again, before anything walks
        // the update lists: it must come back once, at the end of the order, like any new copy.
        host.Objects.Recycle(cars[1]);
        host.Step(1 / 60f);
        var again = host.Instantiate(template, new Vector3(0, 0, 50), Quaternion.Identity);
        Assert.Same(cars[1], again);
        again.GetComponent<Recorder>()!.tag = "again";
        again.SetActive(true);
        Recorder.Log.Clear();
        host.Step(1 / 60f);
        host.Step(1 / 60f);

        // The leading dot matters: ".Update@" does not match ".LateUpdate@" entries, which are
        // checked separately below.
        var updates = Recorder.Log.Where(l => l.Contains(".Update@")).ToArray();
        // Two steps ran before the log was cleared, so these are frames 3 and 4. The revived car
        // comes last although it was made second, and a leftover entry in the update list would
        // show it twice in a frame.
        Assert.Equal(new[] { "car0.Update@3", "car2.Update@3", "again.Update@3", "car0.Update@4", "car2.Update@4", "again.Update@4" }, updates);
        var late = Recorder.Log.Where(l => l.Contains(".LateUpdate@4")).ToArray();
        Assert.Equal(new[] { "car0.LateUpdate@4", "car2.LateUpdate@4", "again.LateUpdate@4" }, late);
    }
}
