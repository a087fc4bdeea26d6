<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="Objects" tilewidth="128" tileheight="64" tilecount="64" columns="8">
 <image source="Objects.png" width="1024" height="512"/>
 <tile id="0">
  <properties>
   <property name="IsFiller" value="x"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="blueprint" value="Berry_1"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="blueprint" value="Berry_2"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="blueprint" value="Berry_3"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="blueprint" value="Berry_4"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="blueprint" value="Bloomwell"/>
  </properties>
 </tile>
 <tile id="6">
  <properties>
   <property name="blueprint" value="Bramble_1"/>
  </properties>
 </tile>
 <tile id="7">
  <properties>
   <property name="blueprint" value="Bramble_2"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="blueprint" value="Bramble_3"/>
  </properties>
 </tile>
 <tile id="9">
  <properties>
   <property name="blueprint" value="Bramble_4"/>
  </properties>
 </tile>
 <tile id="10">
  <properties>
   <property name="blueprint" value="Bramble_5"/>
  </properties>
 </tile>
 <tile id="11">
  <properties>
   <property name="blueprint" value="Coin_1"/>
  </properties>
 </tile>
 <tile id="12">
  <properties>
   <property name="blueprint" value="Coin_2"/>
  </properties>
 </tile>
 <tile id="13">
  <properties>
   <property name="blueprint" value="Deadwood_1"/>
  </properties>
 </tile>
 <tile id="14">
  <properties>
   <property name="blueprint" value="Deadwood_2"/>
  </properties>
 </tile>
 <tile id="15">
  <properties>
   <property name="blueprint" value="Deadwood_3"/>
  </properties>
 </tile>
 <tile id="16">
  <properties>
   <property name="blueprint" value="Dreamflower_1"/>
  </properties>
 </tile>
 <tile id="17">
  <properties>
   <property name="blueprint" value="Dreamflower_2"/>
  </properties>
 </tile>
 <tile id="18">
  <properties>
   <property name="blueprint" value="Dreamflower_3"/>
  </properties>
 </tile>
 <tile id="19">
  <properties>
   <property name="blueprint" value="Dreamflower_4"/>
  </properties>
 </tile>
 <tile id="20">
  <properties>
   <property name="blueprint" value="Dreamflower_5"/>
  </properties>
 </tile>
 <tile id="21">
  <properties>
   <property name="blueprint" value="Dreamflower_6"/>
  </properties>
 </tile>
 <tile id="22">
  <properties>
   <property name="blueprint" value="Emberhorn_1"/>
  </properties>
 </tile>
 <tile id="23">
  <properties>
   <property name="blueprint" value="Glimmerwing_Egg"/>
  </properties>
 </tile>
 <tile id="24">
  <properties>
   <property name="blueprint" value="Glimmerwing_Nest"/>
  </properties>
 </tile>
 <tile id="25">
  <properties>
   <property name="blueprint" value="Hope_Flower_5"/>
  </properties>
 </tile>
 <tile id="26">
  <properties>
   <property name="blueprint" value="LifeOrb_1"/>
  </properties>
 </tile>
 <tile id="27">
  <properties>
   <property name="blueprint" value="LifeOrb_2"/>
  </properties>
 </tile>
 <tile id="28">
  <properties>
   <property name="blueprint" value="MonsterHouse_1"/>
  </properties>
 </tile>
 <tile id="29">
  <properties>
   <property name="blueprint" value="Mossback_Egg"/>
  </properties>
 </tile>
 <tile id="30">
  <properties>
   <property name="blueprint" value="Mossback_Nest"/>
  </properties>
 </tile>
 <tile id="31">
  <properties>
   <property name="blueprint" value="Old_Skeleton"/>
  </properties>
 </tile>
 <tile id="32">
  <properties>
   <property name="blueprint" value="Pebble_1"/>
  </properties>
 </tile>
 <tile id="33">
  <properties>
   <property name="blueprint" value="Pebble_2"/>
  </properties>
 </tile>
 <tile id="34">
  <properties>
   <property name="blueprint" value="Pebble_3"/>
  </properties>
 </tile>
 <tile id="35">
  <properties>
   <property name="blueprint" value="Pebble_4"/>
  </properties>
 </tile>
 <tile id="36">
  <properties>
   <property name="blueprint" value="Rockpile"/>
  </properties>
 </tile>
 <tile id="37">
  <properties>
   <property name="blueprint" value="Satchel_1"/>
  </properties>
 </tile>
 <tile id="38">
  <properties>
   <property name="blueprint" value="Satchel_2"/>
  </properties>
 </tile>
 <tile id="39">
  <properties>
   <property name="blueprint" value="Satchel_3"/>
  </properties>
 </tile>
 <tile id="40">
  <properties>
   <property name="blueprint" value="SignBuilding0_Build1"/>
  </properties>
 </tile>
 <tile id="41">
  <properties>
   <property name="blueprint" value="Starmane_1"/>
  </properties>
 </tile>
 <tile id="42">
  <properties>
   <property name="blueprint" value="Stone_Chunk_2"/>
  </properties>
 </tile>
 <tile id="43">
  <properties>
   <property name="blueprint" value="Tideshell_1"/>
  </properties>
 </tile>
 <tile id="44">
  <properties>
   <property name="blueprint" value="Tinkerpaw_Egg"/>
  </properties>
 </tile>
 <tile id="45">
  <properties>
   <property name="blueprint" value="Tinkerpaw_Nest"/>
  </properties>
 </tile>
 <tile id="46">
  <properties>
   <property name="blueprint" value="VendingMachine_Advanced"/>
  </properties>
 </tile>
 <tile id="47">
  <properties>
   <property name="blueprint" value="VendingMachine_Junior"/>
  </properties>
 </tile>
 <tile id="48">
  <properties>
   <property name="blueprint" value="ZivirizSpawner_1"/>
  </properties>
 </tile>
 <tile id="49">
  <properties>
   <property name="blueprint" value="ZivirizSpawner_2"/>
  </properties>
 </tile>
</tileset>
