using System.Numerics;
using QuietHalls.Platform.UI;
using Xunit;

namespace QuietHalls.Platform.Tests.UI;

/// <summary>A label whose text changes (a task struck, a line typed, a language switched) lays
/// the new text out into the layout it keeps: once its lists have grown, no garbage at all,
/// markup and several fonts' letters included.</summary>
public sealed class LayoutGarbageTests : UiTestBase
{
    [Theory]
    [InlineData("Find the key<br><s class='Key'>Eat in the canteen</s><br></s class='Bed'>Go to bed", "Find the key<br><s>Eat in the canteen</s><br><s class='Bed'>Go to bed</s>")]
    [InlineData("<color=#FFE08AFF>Press E</color> to open", "<color=red>Press F</color> to <color=#ABC>close</color>")]
    [InlineData("Спать\tпора", "日本語のテキストです。 ภาษาไทย")]
    public void Changing_a_labels_text_allocates_nothing_once_warm(string first, string second)
    {
        var obj = new SceneObject("Label");
        obj.SetParent(Canvas.sceneObject, false);
        var label = obj.AddComponent<TextLabel>();
        label.rectTransform.sizeDelta = new Vector2(400, 200);
        label.font = FontLibrary.GetFont(8, 1);
        foreach (var t in new[] { first, second, first, second }) { label.text = t; label.GetLayout(); }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            label.text = i % 2 == 0 ? first : second;
            label.GetLayout();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEmpty(label.GetLayout().glyphs);
    }
}
