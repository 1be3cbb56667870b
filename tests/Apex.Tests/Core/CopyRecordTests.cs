/*
 * Checks that copying a scene object also copies a serializable record held by one of its
 * components: writing to the copy's card must leave the template's card unchanged.
 */
using Apex.Engine;

namespace Apex.Tests.Core;

public class CopyRecordTests
{
    [Serializable]
    public class Card
    {
        public string title = "";
    }

    sealed class Holder : Component
    {
        public Card card = new();
    }

    [Fact]
    public void A_copy_gets_its_own_plain_records()
    {
        new HeadlessHost();
        var template = new SceneObject("Template");
        var holder = template.AddComponent<Holder>();
        holder.card.title = "first";

        var copy = SceneObject.Copy(template).GetComponent<Holder>()!;
        copy.card.title = "second";

        Assert.Equal("first", holder.card.title);
        Assert.Equal("second", copy.card.title);
    }
}
