/*
 * Checks the text that CEventObject.SerializeEvents builds from its event list, both for events
 * set in code and for events read from a template.
 */
using Morrowfenwick.Engine.Templates;
using VarnClient.Component;
using VarnClient.Data;

namespace VarnClient.Tests.Widgets;

public sealed class CEventObjectTests
{
    [Fact]
    public void EventsAreTheirKindsNumberWithTheirValueJoinedByUnderscores()
    {
        var events = new CEventObject
        {
            eventIds =
            [
                new EventData { type = (EventsType)1, value = string.Empty },
                new EventData { type = (EventsType)3, value = "1001" },
                new EventData { type = (EventsType)7, value = "a" },
            ],
        };

        // An empty value drops the colon as well, so the first event is "1" and not "1:".
        Assert.Equal("1_3:1001_7:a", events.SerializeEvents());
        Assert.Equal(3, events.EventIds.Count);
    }

    [Fact]
    public void NoEventsAreTheEmptyText() => Assert.Equal(string.Empty, new CEventObject().SerializeEvents());

    [Fact]
    public void ATemplateGivesTheEventsAsRecords()
    {
        using var scene = new ClientScene();
        scene.Host.Components.Register<CEventObject>();

        var point = scene.Host.Templates.ReadObject("""
            { "name": "Point", "components": [ { "type": "CEventObject",
              "eventIds": [ { "type": "SpawnHero" }, { "type": "ShowDialog", "value": "1001" } ] } ] }
            """, "point.json").Instantiate(scene.Host.Scene);

        // The template names kinds by enum member, and the text carries their numbers: SpawnHero
        // gives 1 and ShowDialog 4. The first event has no value in the template, which counts
        // like an empty one.
        Assert.Equal("1_4:1001", point.GetComponent<CEventObject>()!.SerializeEvents());
    }
}
