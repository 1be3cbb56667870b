/*
 * Checks what SceneObject.Copy does with the references inside a component. Those that point into
 * the template must lead to the matching parts of the copy, those that point outside must stay as
 * they are, and lists, arrays and records must be new. BuildTemplate makes an inactive bike with
 * one reference of each kind, and both tests copy it, the second to count when OnCreated runs.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Core;

public class CopyTests
{
    [Serializable]
    public sealed class Row
    {
        public string label = "";
        public SceneObject? target;
    }

    sealed class Wheel : Component
    {
        public float radius;
    }

    sealed class Bike : Component
    {
        public Wheel? front;
        public Transform? seat;
        public SceneObject? outside;
        public List<Wheel> wheels = [];
        public Wheel[] wheelArray = [];
        public Row row = new();
        /// <summary>
        /// Counts OnCreated calls, which shows whether a component has woken.
        /// </summary>
        public int woken;
        protected override void OnCreated() => woken++;
    }

    static (SceneObject template, Bike bike, SceneObject outside) BuildTemplate()
    {
        var outside = new SceneObject("track");
        var template = new SceneObject("bike");
        // Switched off before the components are added, so that adding Bike does not wake it.
        template.SetActive(false);
        var wheelObject = new SceneObject("front wheel");
        wheelObject.Transform.SetParent(template.Transform);
        wheelObject.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.7f);
        var seat = new SceneObject("seat");
        seat.Transform.SetParent(template.Transform);
        var wheel = wheelObject.AddComponent<Wheel>();
        wheel.radius = 0.31f;
        var bike = template.AddComponent<Bike>();
        bike.front = wheel;
        bike.seat = seat.Transform;
        bike.outside = outside;
        bike.wheels.Add(wheel);
        bike.wheelArray = [wheel];
        // The target sits inside a record, so the copy has to follow references below the
        // component's own fields.
        bike.row = new Row { label = "rider", target = seat };
        return (template, bike, outside);
    }

    [Fact]
    public void A_copy_points_into_itself_and_shares_no_lists_with_its_template()
    {
        new HeadlessHost();
        var (template, bike, outside) = BuildTemplate();

        var copy = SceneObject.Copy(template, new Vector3(10f, 0f, 5f), Quaternion.Identity);
        copy.SetActive(true);
        var copied = copy.GetComponent<Bike>()!;
        var copiedWheel = copy.Transform.Find("front wheel")!.SceneObject.GetComponent<Wheel>()!;

        Assert.NotSame(bike, copied);
        Assert.Same(copiedWheel, copied.front);
        Assert.Equal(0.31f, copiedWheel.radius);
        // The seat is found by name in the copy's own tree, so a reference still leading to the
        // template would fail.
        Assert.Same(copy.Transform.Find("seat"), copied.seat);
        Assert.Same(outside, copied.outside);
        Assert.NotSame(bike.wheels, copied.wheels);
        Assert.Same(copiedWheel, Assert.Single(copied.wheels));
        Assert.Same(copiedWheel, Assert.Single(copied.wheelArray));
        Assert.NotSame(bike.row, copied.row);
        Assert.Same(copy.Transform.Find("seat")!.SceneObject, copied.row.target);
        // The wheel's local offset (0, 0.3, 0.7) added to the copy's position (10, 0, 5), with no
        // rotation.
        Assert.Equal(new Vector3(10f, 0.3f, 5.7f), copiedWheel.Transform.Position);

        // Emptying the copy's list must leave the template's wheel in place.
        copied.wheels.Clear();
        Assert.Single(bike.wheels);
    }

    [Fact]
    public void A_copy_of_an_inactive_template_wakes_only_when_activated_and_the_template_never_does()
    {
        new HeadlessHost();
        var (template, bike, _) = BuildTemplate();
        var copy = SceneObject.Copy(template);
        var copied = copy.GetComponent<Bike>()!;
        // The copy takes over the template's inactive state, so nothing has woken yet.
        Assert.Equal(0, copied.woken);
        copy.SetActive(true);
        Assert.Equal(1, copied.woken);
        Assert.Equal(0, bike.woken);
    }
}
