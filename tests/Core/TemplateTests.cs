using System.Numerics;
using Talvorin.Platform;

namespace Talvorin.Tests.Core;

public class TemplateTests
{
    private sealed class Holder : Behaviour
    {
        public Transform? Own;
        public GameObject? Outside;
        public List<Vector3> Points = new();
        public List<Transform> Parts = new();
        public Material[] Shared = [];
        public int Tuned;
        public bool SawCreated;
        public event Action? Poked;

        public bool HasListeners => Poked != null;

        protected internal override void OnCreated() => SawCreated = true;
    }

    [Fact]
    public void CopiesOfATemplateKeepAnimatorParametersOfTheirOwn()
    {
        var template = GameObject.CreateTemplate("animal");
        template.AddComponent<Animator>().SetFloat("Speed", 1f);
        var engine = HeadlessGame.Start(_ => { }).Engine;
        var a = engine.Scene.Instantiate(template).GetComponent<Animator>()!;
        var b = engine.Scene.Instantiate(template).GetComponent<Animator>()!;

        a.SetTrigger("Run");
        a.SetFloat("Speed", 5f);
        Assert.False(b.IsTriggerSet("Run"));
        Assert.Equal(1f, b.GetFloat("Speed"));
        Assert.Equal(1f, template.GetComponent<Animator>()!.GetFloat("Speed"));
    }

    [Fact]
    public void ACopyPointsAtItsOwnPartsSharesAssetsAndStartsFresh()
    {
        var material = new Material("skin", Rgba.White);
        GameObject? outside = null;
        GameObject? template = null;
        var engine = HeadlessGame.Start(s =>
        {
            outside = s.CreateObject("outside");
            template = GameObject.CreateTemplate("thing");
            var part = template.CreateChild("part");
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            var h = template.AddComponent<Holder>(x =>
            {
                x.Own = part.Transform;
                x.Outside = outside;
                x.Points.Add(Vector3.One);
                x.Parts.Add(part.Transform);
                x.Shared = [material];
                x.Tuned = 5;
            });
            h.Poked += () => { };
        }).Engine;
        var original = template!.GetComponent<Holder>()!;
        Assert.False(original.SawCreated); // templates receive no hooks

        var copy = engine.Scene.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        var holder = copy.GetComponent<Holder>()!;
        var copiedPart = copy.Transform.Find("part")!;

        Assert.True(holder.SawCreated);
        Assert.Same(copiedPart, holder.Own);
        Assert.Same(copiedPart, holder.Parts[0]);
        Assert.Same(outside, holder.Outside);
        Assert.NotSame(original.Points, holder.Points);
        Assert.Equal(original.Points, holder.Points);
        Assert.Same(material, holder.Shared[0]);
        Assert.Equal(5, holder.Tuned);
        Assert.False(holder.HasListeners);
        Assert.Equal(new Vector3(3, 1, 0), copiedPart.Position);
        Assert.True(template.IsTemplate);
        Assert.DoesNotContain(template, engine.Scene.Objects);
    }
}
