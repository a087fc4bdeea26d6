<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="Markers" tilewidth="128" tileheight="64" tilecount="32" columns="8">
 <image source="Markers.png" width="1024" height="256"/>
 <tile id="0">
  <properties>
   <property name="Fog" value="F"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="Fog" value="G"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="Fog" value="H"/>
  </properties>
 </tile>
 <tile id="3">
  <properties>
   <property name="Fog" value="J"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="Fog" value="K"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="Fog" value="Key_A"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="FogVariation" value="0"/>
  </properties>
 </tile>
 <tile id="9">
  <properties>
   <property name="FogVariation" value="1"/>
  </properties>
 </tile>
 <tile id="10">
  <properties>
   <property name="FogVariation" value="2"/>
  </properties>
 </tile>
 <tile id="12">
  <properties>
   <property name="zone" value="1"/>
  </properties>
 </tile>
 <tile id="13">
  <properties>
   <property name="zone" value="2"/>
  </properties>
 </tile>
 <tile id="14">
  <properties>
   <property name="zone" value="3"/>
  </properties>
 </tile>
 <tile id="16">
  <properties>
   <property name="KeyObject" value="Key_A"/>
   <property name="ClearZone" value="1"/>
  </properties>
 </tile>
 <tile id="17">
  <properties>
   <property name="KeyObject" value="Key_B"/>
   <property name="ClearZone" value="2"/>
  </properties>
 </tile>
 <tile id="18">
  <properties>
   <property name="Fog" value="M3"/>
  </properties>
 </tile>
 <tile id="19">
  <properties>
   <property name="Fog" value="N3"/>
  </properties>
 </tile>
 <tile id="20">
  <properties>
   <property name="Fog" value="O3"/>
  </properties>
 </tile>
 <tile id="21">
  <properties>
   <property name="Fog" value="A4"/>
  </properties>
 </tile>
 <tile id="22">
  <properties>
   <property name="Fog" value="B4"/>
  </properties>
 </tile>
 <tile id="23">
  <properties>
   <property name="Fog" value="A"/>
  </properties>
 </tile>
 <tile id="24">
  <properties>
   <property name="Fog" value="B"/>
  </properties>
 </tile>
 <tile id="25">
  <properties>
   <property name="Fog" value="C"/>
  </properties>
 </tile>
 <tile id="26">
  <properties>
   <property name="Fog" value="D"/>
  </properties>
 </tile>
 <tile id="27">
  <properties>
   <property name="Fog" value="E"/>
  </properties>
 </tile>
 <tile id="28">
  <properties>
   <property name="KeyObject" value="K"/>
   <property name="ClearZone" value="2"/>
  </properties>
 </tile>
 <tile id="29">
  <properties>
   <property name="KeyObject" value="Key_B"/>
   <property name="ClearZone" value="3"/>
  </properties>
 </tile>
</tileset>
