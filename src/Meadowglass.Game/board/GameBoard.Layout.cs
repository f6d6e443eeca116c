using System.Numerics;
using Meadowglass.Engine;

namespace Meadowglass.Game;

// From the level file's entries to cards and obstacles on the cards layer, and the links made
// right after: portals' facing, the geyser's stones, the cards trees' cards.
public partial class GameBoard
{
    private static readonly string[] OneOfEachRemovers = { PhoenixSnowcardRemover.Name, CrystalHammer.Name };

    /// <summary>One random remover of each kind stays; the fishing fish joins; three cards hang on every cards tree.</summary>
    public List<CardFromXmlInfo> FilterCardsInfoList(List<CardFromXmlInfo> cardsInfo)
    {
        var list = new List<CardFromXmlInfo>(cardsInfo);
        foreach (var name in OneOfEachRemovers)
        {
            var all = list.Where(e => e.m_name == name).ToList();
            if (all.Count == 0) continue;
            var keep = all[Rng.Range(0, all.Count)];
            list.RemoveAll(e => e.m_name == name && !ReferenceEquals(e, keep));
        }
        if (list.Any(e => e.m_name == "random_card_waterplant_fishing"))
        {
            var fish = new CardFromXmlInfo();
            fish.SetName(FishFishing.Name);
            fish.SetRQ(FishingFishRenderQueue);
            list.Add(fish);
        }
        for (var i = 0; i < list.Count; i++)
        {
            var tree = list[i];
            if (tree.m_name is not (CardsTree.Name or "cards_tree_1" or "cards_tree_2")) continue;
            for (var k = 0; k < CardsTreeCardsCount; k++)
            {
                var card = new CardFromXmlInfo();
                card.SetName(LevelObjectNames.RandomCard);
                card.SetRQ(tree.m_renderQueue);
                card.SetPos(tree.m_pos);
                list.Insert(i + 1 + k, card);
            }
            i += CardsTreeCardsCount;
        }
        return list;
    }

    public void CreateCardsFromInfoList(List<CardFromXmlInfo> cardsInfo)
    {
        foreach (var info in CommonFunctions.SortCardsFromXmlInfo(cardsInfo))
        {
            if (LevelObjectNames.FreeObstacles.TryGetValue(info.m_name, out var free)) CreateFreeObstacle(info, free);
            else CreateCard(info);
        }
        ChangePortalLockersScaleOnStart();
        SetCardsOrderInLayerFromSybling();
        MakeActionAfterCardsAndLockersWasCreated();
    }

    private void CreateFreeObstacle(CardFromXmlInfo info, FreeObstacleName free)
    {
        var locker = CreateLocker(free.Template, free.Health, "", free.NotSkipable);
        if (locker == null) return;
        var pos = info.m_name == Geyser.Name ? info.m_pos - new Vector3(0f, GeyserDrop, 0f) : info.m_pos;
        PlaceLocker(locker, info, pos);
    }

    /// <summary>A card made from the card template on the cards layer and counted on the board; null without either.</summary>
    private Card? NewLayoutCard()
    {
        if (m_cardsLayer == null || GameResources.LoadTemplate(CardTemplate) is not { } template) return null;
        var obj = SceneObject.Instantiate(template, m_cardsLayer);
        var card = obj.GetComponent<Card>();
        if (card == null)
        {
            CommonFunctions.myassert(false, "The card template has no card");
            SceneObject.Destroy(obj);
            return null;
        }
        card.Init(this);
        m_cards.Add(card);
        return card;
    }

    private void CreateCard(CardFromXmlInfo info)
    {
        if (NewLayoutCard() is not { } card) return;
        var obj = card.Owner;
        card.SetSuitAndNameFromXml(info.m_name, info.m_commands);
        card.m_posFromXml = info.m_pos;
        card.m_anglesFromXml = new Vector3(0f, 0f, info.m_angle);

        var token = LevelObjectNames.GetCardObstacle(info.m_name);
        var locker = token != null ? CreateLocker(token.Kind, token.Health, token.Param, false) : null;

        obj.SetAsLastSibling();
        obj.LocalPosition = info.m_pos;
        obj.LocalScale = Vector3.One;
        obj.LocalAngle = info.m_angle;
        card.m_forceClosedOnStartBoard = info.m_name == LevelObjectNames.ForgeClosed;
        if (locker == null) return;
        PlaceLocker(locker, info, info.m_pos);
        card.AttachLocker(locker);
    }

    private CardsLocker? CreateLocker(string template, int? health, string param, bool notSkipable)
    {
        if (m_cardsLayer == null || GameResources.LoadTemplate(ObstacleTemplatesFolder + template) is not { } t) return null;
        var obj = SceneObject.Instantiate(t, m_cardsLayer);
        obj.Name = template;
        var locker = obj.GetComponent<CardsLocker>();
        if (locker == null)
        {
            CommonFunctions.myassert(false, $"Obstacle template '{template}' has no obstacle");
            SceneObject.Destroy(obj);
            return null;
        }
        locker.Init(this);
        locker.m_notSkipableFromXml = notSkipable;
        locker.m_additionalLockerParam = param;
        if (health is { } h) locker.m_health = h;
        m_cardLockers.Add(locker);
        return locker;
    }

    private void PlaceLocker(CardsLocker locker, CardFromXmlInfo info, Vector3 pos)
    {
        var obj = locker.Owner;
        obj.SetAsLastSibling();
        obj.LocalPosition = pos;
        obj.LocalScale = FlatScale(info.m_scale);
        CommonFunctions.ApplayScaleToPSObjects(obj, m_cardsLayer?.LocalScale.X ?? 1f);
        obj.LocalAngle = info.m_angle;
        locker.m_scaleFromXml = info.m_scale;
    }

    /// <summary>Portals on the left face the other way; with all on the centre line one of them does, at random.</summary>
    public void ChangePortalLockersScaleOnStart()
    {
        var portals = m_cardLockers.Where(l => l.m_name == Portal.Name).ToList();
        foreach (var p in portals.Where(p => p.Owner.LocalPosition.X < -1f)) MirrorPortal(p);
        if (portals.Count > 0 && portals.All(p => MathF.Abs(p.Owner.LocalPosition.X) <= 1f))
            MirrorPortal(portals[Rng.Range(0, portals.Count)]);
    }

    private static void MirrorPortal(CardsLocker portal)
    {
        portal.m_scaleFromXml = portal.m_scaleFromXml with { X = -portal.m_scaleFromXml.X };
        portal.Owner.LocalScale = FlatScale(portal.m_scaleFromXml);
    }

    /// <summary>The first geyser's health is the number of its stones.</summary>
    public void MakeActionAfterCardsAndLockersWasCreated()
    {
        var geyser = m_cardLockers.FirstOrDefault(l => l.m_name == Geyser.Name);
        geyser?.SetGeyserStartHealth(m_cardLockers.Count(l => l.m_name == GeyserStone.Name));
    }

    /// <summary>The three cards right after each cards tree in sibling order hang on it.</summary>
    public void LinkCardsToCardsTree()
    {
        foreach (var tree in m_cardLockers.Where(l => l.m_name == CardsTree.Name).ToList())
        {
            var t = tree.Owner.SiblingIndex;
            for (var k = 1; k <= CardsTreeCardsCount; k++)
            {
                var card = GetCardBySybling(t + k);
                CommonFunctions.myassert(card != null, $"Cards tree has no card at sibling index {t + k}");
                card?.AttachLocker(tree);
            }
        }
    }

    public Card? GetCardBySybling(int sybling) => m_cards.FirstOrDefault(c => c.Owner.SiblingIndex == sybling);
}
