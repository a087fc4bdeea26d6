namespace Zarvo.Korvane;

// The creature and creature-home parts of an object's save record, and the landmark's repair experience.
public partial class DrawnObject
{
    partial void WriteCreatureRecords(SaveData_DrawnObject r)
    {
        r.m_upgradeExperience = m_upgradeExperience;
        if (this is Monster m)
        {
            r.m_exists_monsterData = true;
            // The record's own creature record, filled again (a record handed out belongs to its caller alone).
            r.m_monsterData = m.FillMonsterSaveData(r.MonsterRecordToFill());
        }
        if (Node?.GetComponent<EnemySpawnNexus>() is { } nexus)
        {
            r.m_exists_enemyNexus = true;
            r.m_enemyNexus = nexus.GetSaveDataObject();
        }
        if (Node?.GetComponent<Component_MonsterHome>() is { } home)
        {
            r.m_exists_monsterHome = true;
            r.m_monsterHomeComponent = home.GetSaveDataObject();
        }
    }

    partial void ReadCreatureRecords(SaveData_DrawnObject data)
    {
        m_upgradeExperience = data.m_upgradeExperience;
        if (this is Monster m && data.m_exists_monsterData && data.m_monsterData is { } monster) m.InitMonsterFromSaveData(monster);
        if (IsZivirizNexus)
            EnemySpawnNexus.RestoreOn(this, data.m_exists_enemyNexus ? data.m_enemyNexus : null);
        if (data.m_exists_monsterHome && data.m_monsterHomeComponent is { } homeData && Node?.GetComponent<Component_MonsterHome>() is { } home)
            home.InitFromSaveData(homeData);
    }
}
