<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.10" tiledversion="1.10.2" name="Land" tilewidth="128" tileheight="64" tilecount="16" columns="4">
 <image source="Land.png" width="512" height="256"/>
 <tile id="0">
  <properties>
   <property name="blueprint" value="Cell_Meadow"/>
  </properties>
 </tile>
 <tile id="1">
  <properties>
   <property name="blueprint" value="Cell_Meadow_Alt"/>
  </properties>
 </tile>
 <tile id="2">
  <properties>
   <property name="blueprint" value="Cell_Shore"/>
  </properties>
 </tile>
 <tile id="4">
  <properties>
   <property name="blueprint" value="DeadFloor_1"/>
  </properties>
 </tile>
 <tile id="5">
  <properties>
   <property name="blueprint" value="DeadFloor_2"/>
  </properties>
 </tile>
 <tile id="6">
  <properties>
   <property name="blueprint" value="DeadFloor_3"/>
  </properties>
 </tile>
 <tile id="7">
  <properties>
   <property name="blueprint" value="DeadFloor_Scorched"/>
  </properties>
 </tile>
 <tile id="8">
  <properties>
   <property name="cameraStart" value="x"/>
  </properties>
 </tile>
</tileset>
